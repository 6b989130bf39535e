/*
 * Drives the state machine through ten levels with two private behaviours. Main announces each
 * state through the static event Main.OnChangeState; Builder answers by raising the stored index
 * or rebuilding the level, and the Referee inside the built level answers Play with a routine that
 * later sets Retry or Finish. The test sets the states between races, then checks after each level
 * that the object, listener and routine counts are back where they were. Referee's counters are
 * static, so the test zeroes them before it builds anything.
 */
using System.Collections;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The road of a level driven through the state machine on a small fixture: a builder that stores
/// the level index and rebuilds from a template or a replay snapshot, and a referee routine that
/// ends each race. It runs many levels headless and checks that nothing piles up.
/// </summary>
public sealed class FlowTestsRoad : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spokes-road-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _scene.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Hears the state while its object is inactive too, so it subscribes at creation.</summary>
    private sealed class Builder : Behaviour
    {
        public GameObject? LevelTemplate;
        public GameObject? Root;
        public GameObject? Snapshot;
        public int Builds;

        protected override void Awake() => Main.OnChangeState += Main_OnChangeState;

        protected override void OnDestroy() => Main.OnChangeState -= Main_OnChangeState;

        private void Main_OnChangeState(State state)
        {
            switch (state)
            {
                case State.NextLevel:
                    // The Menu that follows reads this raised index, and Save puts it in the file
                    // that the test opens again at the end.
                    Scene.Settings.SetInt("Level", Scene.Settings.GetInt("Level") + 1);
                    Scene.Settings.Save();
                    break;
                case State.Menu:
                    Destroy(Root!);
                    Destroy(Snapshot!);
                    Root = Instantiate(LevelTemplate!);
                    // Set before the copy below is taken, so Snapshot carries the index and a
                    // retry shows the same Level without reading the settings.
                    Root.GetComponent<Referee>()!.Level = Scene.Settings.GetInt("Level");
                    Snapshot = Instantiate(Root);
                    // Switched off so that its Referee drops out of Listening, which the test
                    // expects to be 1 while Root and Snapshot both exist.
                    Snapshot.SetActive(false);
                    Builds++;
                    break;
                case State.Retry:
                    Destroy(Root!);
                    // Copies Snapshot rather than using it up, which leaves it ready for another
                    // retry. The source is inactive, so the copy has to be switched on.
                    Root = Instantiate(Snapshot!);
                    Root.SetActive(true);
                    Builds++;
                    break;
            }
        }
    }

    /// <summary>Lives in the level; follows the state only while enabled.</summary>
    private sealed class Referee : Behaviour
    {
        public static int Listening;
        public static int Falls;
        public int Level = -1;
        public int StepsToFinish = 30;
        private Routine? _checkFinish;

        protected override void OnEnable()
        {
            Main.OnChangeState += Main_OnChangeState;
            Listening++;
        }

        protected override void OnDisable()
        {
            Main.OnChangeState -= Main_OnChangeState;
            Listening--;
        }

        private void Main_OnChangeState(State state)
        {
            // Any state but Play cancels the countdown, including the Retry or Finish that the
            // routine itself sets, so no routine is left waiting.
            if (state == State.Play) BehaviourRoutines.StartRoutine(this, ref _checkFinish, Co_CheckFinish());
            else BehaviourRoutines.StopRoutine(this, ref _checkFinish);
        }

        /// <summary>
        /// Falls rises only on odd levels, because &amp;&amp; stops early on an even one. Level 1
        /// finds 0 and sets Retry, its second try finds 1 and sets Finish, and level 3 begins again
        /// from an even 2.
        /// </summary>
        private IEnumerator Co_CheckFinish()
        {
            for (int i = 0; i < StepsToFinish; i++) yield return WaitForFixedUpdate.Instance;
            // Every odd level, the first try falls off: the level is rebuilt from the snapshot.
            if (Level % 2 == 1 && Falls++ % 2 == 0) Main.Instance!.State = State.Retry;
            else Main.Instance!.State = State.Finish;
        }
    }

    [Fact]
    public void Ten_levels_in_a_row_with_falls_and_retries_leave_nothing_behind()
    {
        Referee.Listening = 0;
        Referee.Falls = 0;
        _scene.Settings = StoredSettings.Open(_dir);
        var template = new GameObject("Level");
        template.CreateChild("EndPosition");
        template.AddComponent<Referee>();

        var heard = new List<State>();
        Action<State> record = heard.Add;
        // Subscribed before Main enters the scene, so the first Menu is recorded too.
        Main.OnChangeState += record;
        try
        {
            var builderObject = new GameObject("Levels");
            builderObject.AddComponent<Builder>().LevelTemplate = template;
            // Builder joins before Main, so it is already listening when Main announces its start
            // state.
            _scene.Add(builderObject);
            var mainObject = new GameObject("Main");
            mainObject.AddComponent<Main>()._startState = State.Menu;
            _scene.Add(mainObject);
            var builder = builderObject.GetComponent<Builder>()!;
            var main = mainObject.GetComponent<Main>()!;
            var loop = new HeadlessLoop(_scene);
            loop.Frame();
            loop.Frame();
            // The baseline holds one built level and its snapshot; each later level has to come
            // back to this count.
            int objects = _scene.ObjectCount;

            for (int level = 0; level < 10; level++)
            {
                Assert.Equal(State.Menu, main.State);
                Assert.Equal(level, builder.Root!.GetComponent<Referee>()!.Level);
                main.SetState("Start");
                main.State = State.Play;
                Assert.True(loop.RunUntil(() => main.State != State.Play, 200));
                if (main.State == State.Retry)
                {
                    loop.Frame();
                    Assert.Equal(level, builder.Root!.GetComponent<Referee>()!.Level);  // the same layout
                    main.State = State.Play;
                    Assert.True(loop.RunUntil(() => main.State != State.Play, 200));
                }
                Assert.Equal(State.Finish, main.State);
                loop.Frame();
                main.SetState("NextLevel");
                loop.Frame();

                Assert.Equal(objects, _scene.ObjectCount);
                Assert.Equal(1, Referee.Listening);
                Assert.Equal(0, _scene.WaitingRoutineCount);
            }

            Assert.Equal(10, StoredSettings.Open(_dir).GetInt("Level"));
            // Levels 1, 3, 5, 7 and 9 fall once each. Menu comes once at the start and once after
            // each of the ten NextLevel states, so the builds are 11 + 5 = 16.
            Assert.Equal(5, heard.Count(s => s == State.Retry));
            Assert.Equal(10, heard.Count(s => s == State.NextLevel));
            Assert.Equal(11, heard.Count(s => s == State.Menu));
            Assert.Equal(16, builder.Builds);
            Assert.False(builder.Snapshot!.ActiveSelf);
        }
        finally
        {
            // The event is static, so a handler left on it would go on recording during later
            // tests.
            Main.OnChangeState -= record;
        }
    }
}
