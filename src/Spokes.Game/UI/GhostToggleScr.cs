using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The ghosts switch in the settings group: on shows the ghost of an earlier run, off hides it at
/// once. The choice is stored (key "Ghosts", 1 on and 0 off; on when absent) and saved when it changes.
/// </summary>
public sealed class GhostToggleScr : ButtonToggleScr
{
    public const string GhostsKey = "Ghosts";

    /// <summary>Shown over the icon while ghosts are off.</summary>
    public GameObject? _offIndicator;
    public GhostScr? _ghost;

    public override bool State
    {
        get => base.State;
        set
        {
            base.State = value;
            _offIndicator?.SetActive(!value);
            var settings = Scene.Settings;
            int stored = value ? 1 : 0;
            if (settings.GetInt(GhostsKey, 1) != stored)
            {
                settings.SetInt(GhostsKey, stored);
                settings.Save();
            }
            if (Alive(_ghost)) _ghost!.ApplyToggle();
        }
    }

    protected override void Awake() => _originalState = Scene.Settings.GetInt(GhostsKey, 1) != 0;
}
