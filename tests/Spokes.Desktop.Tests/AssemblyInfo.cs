// Each scene holds its own game, so test classes run side by side; the few that count what the
// process does (a thread's allocations, its child processes) run alone, since a test beside them
// would be counted too.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

[CollectionDefinition(RunsAlone.Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}

// The tests that open a window under a virtual display take turns: two virtual displays started
// at once can pick the same display number, and one of the games then fails to start.
[CollectionDefinition(VirtualDisplays.Name)]
public sealed class VirtualDisplays
{
    public const string Name = "Virtual displays";
}
