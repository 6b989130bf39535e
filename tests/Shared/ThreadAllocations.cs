using System.Runtime;

namespace Spokes.Tests.Shared;

/// <summary>What the tests that count this thread's allocations rely on.</summary>
public static class ThreadAllocations
{
    /// <summary>
    /// Whether <see cref="GC.GetAllocatedBytesForCurrentThread"/> is exact here. A background
    /// collection adds the unused rest of the thread's allocation buffer to it (a few KB, in a
    /// frame that allocated nothing), so the test projects turn background collections off.
    /// </summary>
    public static bool Exact => GCSettings.LatencyMode == GCLatencyMode.Batch;

    public const string NotExact = "background garbage collections are on (ConcurrentGarbageCollection): they make the count of a thread's allocations jump";
}
