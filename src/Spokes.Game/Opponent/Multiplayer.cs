using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The computer-driven rival: a climber built like the player's, sharing its
/// <see cref="ClimberMotor"/>, that takes ready-made shapes from its library instead of drawings.
/// It starts on the player's first finished stroke, changes shape on a random timer (8 s first,
/// then 5 to 14 whole seconds of physics time, carried across races), caps its speed by whether
/// it is behind the player, and answers the end of a race the other way round: the player's loss
/// is its win. The level builder places it; it never moves itself to a start.
/// </summary>
public sealed class Multiplayer : ClimberBody
{
    // The body, shoulders, arms and character live in the shared ClimberBody.
    /// <summary>Speed cap while behind the player.</summary>
    public float maxSpeedback = 10f;

    /// <summary>Speed cap while level with the player or ahead.</summary>
    public float maxSpeedahead = 10f;

    /// <summary>The shortest interval between shape changes after the first, in whole seconds.</summary>
    public int timeforChangeMin = 5;

    /// <summary>The interval's upper bound, excluded: intervals are whole seconds below it.</summary>
    public int timeforChangeMax = 15;

    /// <summary>The current speed cap, chosen every physics step.</summary>
    [RuntimeOnly] public float maxSpeed = 10f;

    /// <summary>The shape library, built once with the bot and only read.</summary>
    [RuntimeOnly] public readonly List<List<Vector2>> big = BotShapeLibrary.Build();

    /// <summary>Physics time gathered towards the next shape change.</summary>
    [RuntimeOnly] public float timeChangeArms;

    /// <summary>The current interval between shape changes.</summary>
    [RuntimeOnly] public float timeforChange = 8f;

    /// <summary>The rival has its first shape of the race and its change timer runs.</summary>
    [RuntimeOnly] public bool started;

    [RuntimeOnly] internal int count = 1;
    [RuntimeOnly] internal List<Vector2> _armPoints = [new(0, 0), new(0.5f, 0.5f), new(1, 0)];

    // A stroke starts the rival only while a race is being set up or run: a release after the
    // race ends re-sends the last stroke, which must not grow it arms in the Lost, Finish or Menu.
    [RuntimeOnly] private bool _strokeStarts;

    [RuntimeOnly] private bool _armsGone;

    /// <summary>
    /// Where the course in play lets only short arms through (from a cave's mouth to its exit),
    /// handed over by the level builder. Its arms cut away in one, the rival draws its shape
    /// small, and a full-sized one again once through.
    /// </summary>
    [RuntimeOnly] public readonly List<(float From, float To)> CrawlSpans = [];

    /// <summary>How far ahead of a crawl span the rival counts as in it.</summary>
    public const float CrawlLookAhead = 2.5f;

    /// <summary>
    /// How far from the shoulder the small shape reaches, in arm units: under a roof of 1.75 it
    /// turns freely. A ready-made shape shrunk down crawls more slowly than a short line drawn for it.
    /// </summary>
    public const float CrawlReach = 0.6f;

    [RuntimeOnly] private bool _crawling;

    public static Multiplayer? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    private static readonly SceneLocal<Multiplayer?> s_instance = new();

    /// <summary>
    /// Set by the level builder on a level without a rival: the rival levitates where it was put,
    /// whatever the state, and no stroke starts it, so it never drifts into the race.
    /// </summary>
    public bool Parked { get; set; }

    /// <summary>The current shape (shared with the library, or a small copy of it in a crawl span; never changed).</summary>
    public IReadOnlyList<Vector2> ArmPoints => _armPoints;

    protected override void Awake()
    {
        instance = this;
        SetLevitation(true);
    }

    private protected override void Forget()
    {
        if (instance == this) instance = null;
    }

    protected override void FixedUpdate()
    {
        if (started && !Parked) timeChangeArms += Time.FixedDeltaTime;
        if (_armsGone)
        {
            _armsGone = false;
            if (IsRun && Motor.ArmsWornAway)
            {
                timeChangeArms = 0;
                DrawArms();
                RespawnNewArms();
            }
        }
        if (started && !Parked && IsRun) Crawl();
        if (timeChangeArms > timeforChange)
        {
            timeChangeArms = 0;
            timeforChange = Rng.Range(timeforChangeMin, timeforChangeMax);
            DrawArms();
            RespawnNewArms();
        }
        maxSpeed = Transform.Position.X < ClimberScr.playerXposition ? maxSpeedback : maxSpeedahead;
        Motor.PhysicsStep(Time.FixedDeltaTime);
    }

    /// <summary>
    /// Takes a full-sized shape again once past a crawl span it crawled through. It does not
    /// draw small ahead of one: like a player racing a course for the first time, it finds out
    /// under the roof, when its arms are cut away. A course without a span never crawls, so
    /// its races draw nothing new from the random source.
    /// </summary>
    private void Crawl()
    {
        if (!_crawling || InCrawlSpan()) return;
        timeChangeArms = 0;
        DrawArms();
        RespawnNewArms();
    }

    private bool InCrawlSpan()
    {
        float x = Transform.Position.X;
        foreach (var (from, to) in CrawlSpans)
            if (x >= from - CrawlLookAhead && x < to) return true;
        return false;
    }

    /// <summary><paramref name="shape"/> scaled about its root to reach <see cref="CrawlReach"/> at most.</summary>
    internal static List<Vector2> Small(List<Vector2> shape)
    {
        float reach = 0;
        foreach (var p in shape) reach = MathF.Max(reach, p.Length());
        float k = reach > CrawlReach ? CrawlReach / reach : 1f;
        var small = new List<Vector2>(shape.Count);
        foreach (var p in shape) small.Add(p * k);
        return small;
    }

    /// <summary>A fresh shape now, leaving the timer alone; for wiring from the scene.</summary>
    public void NewArms()
    {
        DrawArms();
        RespawnNewArms();
    }

    /// <summary>Resets the pose only: the level builder decides where the rival stands.</summary>
    public void TranslateToStartPosition()
    {
        Motor.ResetAnimation();
        Motor.ShowMesh(withArmsMesh);
    }

    /// <summary>Picks a library shape at random, by reference; in a crawl span a small copy of it.</summary>
    private void DrawArms()
    {
        _armPoints = big[Rng.Range(0, big.Count)];
        // Under a cave's roof (its arms cut away there, or its timer run out) it draws small.
        _crawling = CrawlSpans.Count > 0 && InCrawlSpan();
        if (_crawling) _armPoints = Small(_armPoints);
        if (_armPoints.Count > 0)
        {
            count = 1;
        }
        else
        {
            Motor.ShowMesh(withArmsMesh);
            count = 0;
        }
    }

    private void RespawnNewArms() => Motor.RespawnNewArms(inSlot: false);

    // A rival left armless by a jam would stand still until its timer ran out: it takes its next
    // shape at once, as a player would redraw, and the timer starts over.
    // The cut comes in the middle of the contact reports; the new shape waits for the next step.
    internal override void ArmsWornAwayNow()
    {
        base.ArmsWornAwayNow();
        _armsGone = true;
    }

    private protected override void Listen(bool on)
    {
        if (on) DrawArmScr.OnPlayerFinished += DrawArmScr_OnPlayerFinished;
        else DrawArmScr.OnPlayerFinished -= DrawArmScr_OnPlayerFinished;
    }

    private void DrawArmScr_OnPlayerFinished(bool yes)
    {
        if (!yes || !_strokeStarts || Parked) return;
        // Shows its own arms only until its first construction of the race: later strokes pass it by.
        if (!Motor.ShowsMesh(withArmsMesh)) return;
        DrawArms();
        RespawnNewArms();
        started = true;
    }

    private protected override void OnState(State state)
    {
        _strokeStarts = state is State.Start or State.PrePlay or State.Retry or State.Play;
        switch (state)
        {
            case State.Menu:
            case State.NextLevel:
                _crawling = false;
                Motor.ShowMesh(withArmsMesh);
                DestroyArms();
                Motor.ResetAnimation();
                break;
            case State.Retry:
                _crawling = false;
                DestroyArms();
                TranslateToStartPosition();
                break;
            case State.Lost:
                // The player's loss is the rival's win.
                StartEndRoutine(EndOfRace("Finish", dropSpeed: 2f, settleSeconds: 2f));
                break;
            case State.Finish:
                StartEndRoutine(EndOfRace("Lost", dropSpeed: 5f, settleSeconds: 0.5f));
                break;
        }
    }

    private protected override bool Races => !Parked;

    private protected override void OnRaceEnd()
    {
        started = false;
        _crawling = false;
    }

    internal override float SpeedCap => maxSpeed;
    internal override int ShapeCount => count;
    internal override List<Vector2> Shape => _armPoints;
}
