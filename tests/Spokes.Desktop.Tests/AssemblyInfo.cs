// Each scene holds its own game, so test classes run side by side; the few that count a thread's
// allocations run alone, since another test's collections and first-use paths would be counted.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

[CollectionDefinition(AllocationCounts.Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
