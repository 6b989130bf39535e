using System.Collections;

namespace Spokes.Platform;

/// <summary>Yield this to resume once the given seconds of scaled time have passed. Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
