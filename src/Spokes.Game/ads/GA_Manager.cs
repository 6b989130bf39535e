/*
 * Logs completed levels and is reached through a static reference.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The advertising manager (being built).</summary>
public sealed class GA_Manager : Behaviour
{
    public static GA_Manager? instance;

    public void ShowAd()
    {
    }

    public void OnLevelComplete(int level) => Log.Info("Level:" + level);

    /// <summary>
    /// The last manager to awake replaces any earlier one.
    /// </summary>
    protected override void Awake() => instance = this;
}
