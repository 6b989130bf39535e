/*
 * Logs requested sound names at debug level.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Named sounds (being built).</summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public void Play(string sound) => Log.Debug($"sound {sound}");

    /// <summary>
    /// A later Awake leaves the first manager in place.
    /// </summary>
    protected override void Awake() => instance ??= this;
}
