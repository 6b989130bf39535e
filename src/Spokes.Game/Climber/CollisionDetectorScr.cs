using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Sits on the shoulders: follows its target's position, passes every lasting contact on through
/// <see cref="OnCollisionStay"/>, and once a contact with the other climber ("Player" or
/// "Multiplayer") has lasted more than 0.3 s, cuts the rival's touching arm and passes that
/// contact on too.
/// </summary>
public sealed class CollisionDetectorScr : Behaviour
{
    private const string PlayerTag = "Player";
    private const string MultiplayerTag = "Multiplayer";

    /// <summary>Lasting contacts (a <see cref="Collision2D"/>, passed as an object).</summary>
    public event Action<object>? OnCollisionStay;

    /// <summary>The object whose world position this one takes every frame.</summary>
    public GameObject? target;

    /// <summary>A contact with a tagged object is going on.</summary>
    [RuntimeOnly] public bool wait;

    /// <summary>Contact time with tagged objects gathered since the last firing.</summary>
    [RuntimeOnly] public float time;

    /// <summary>The contact with a tagged object that began last.</summary>
    [RuntimeOnly] public Collision2D? current;

    public bool HasSubscribers => OnCollisionStay is not null;

    protected override void Update()
    {
        if (target is not null && Alive(target)) Transform.Position = target.Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (wait) time += Time.FixedDeltaTime;
        if (time <= 0.3f || current is null || current.ContactCount == 0) return;
        var own = current.GetContact(0).OwnCollider;
        if (own is not null && Multiplayer.instance is { } bot && Alive(bot)) bot.СutArms(own.GameObject);
        OnCollisionStay?.Invoke(current);
        time = 0;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => ContactBegan(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => ContactLasts(collision);

    protected override void OnCollisionExit2D(Collision2D collision) => ContactEnded(collision);

    internal void ContactBegan(Collision2D collision)
    {
        if (!IsTagged(collision)) return;
        current = collision;
        wait = true;
    }

    internal void ContactLasts(Collision2D collision) => OnCollisionStay?.Invoke(collision);

    internal void ContactEnded(Collision2D collision)
    {
        if (IsTagged(collision)) wait = false;
    }

    private static bool IsTagged(Collision2D collision) =>
        collision.OtherObject.CompareTag(PlayerTag) || collision.OtherObject.CompareTag(MultiplayerTag);
}
