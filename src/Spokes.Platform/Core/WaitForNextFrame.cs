using System.Collections;

namespace Spokes.Platform;

/// <summary>Yield this (or null) to resume in the next frame, after every update.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}
