using System.Collections;

namespace Spokes.Platform;

/// <summary>Yield this to resume after the next physics step (after that step's world step and contacts).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
