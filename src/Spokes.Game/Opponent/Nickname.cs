using System.Numerics;
using Spokes.Platform;
using tolvey.core.Utils.Fake;

namespace Spokes.Game;

/// <summary>
/// The name label over the rival: a random fake user's name, drawn anew before every level,
/// floating just above and ahead of its target.
/// </summary>
public sealed class Nickname : Behaviour
{
    /// <summary>Where the label sits relative to the target, in world units.</summary>
    public static readonly Vector2 Offset = new(0.5f, 0.8f);

    public Text? nick;
    public Transform? target;

    /// <summary>A label object following <paramref name="target"/>, to add to the scene next to the rival.</summary>
    public static GameObject CreateLabel(Transform target, float fontSize = 30f)
    {
        var go = new GameObject("Nickname");
        var text = go.AddComponent<Text>();
        text.Color = Color.White;
        text.FontSize = fontSize;
        var label = go.AddComponent<Nickname>();
        label.nick = text;
        label.target = target;
        return go;
    }

    // Subscribed at creation so that an inactive label still hears the change to the menu.
    protected override void Awake() => Main.OnChangeState += Main_OnChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= Main_OnChangeState;

    protected override void Start() => ShowNewName();

    private void Main_OnChangeState(State state)
    {
        if (state == State.Menu) ShowNewName();
    }

    // Late, so the label follows where the target ended up this frame, whoever moved it.
    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X + Offset.X, p.Y + Offset.Y, 0f);
    }

    private void ShowNewName()
    {
        if (nick is null) return;
        nick.Value = FakeUserData.GetRandom().Name;
    }
}
