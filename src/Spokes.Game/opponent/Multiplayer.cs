/*
 * Makes the last rival to awake reachable through a static property.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The computer-driven rival (being built).</summary>
public sealed class Multiplayer : Behaviour
{
    /// <summary>
    /// Null until an Awake has run.
    /// </summary>
    public static Multiplayer? instance { get; private set; }

    protected override void Awake() => instance = this;
}
