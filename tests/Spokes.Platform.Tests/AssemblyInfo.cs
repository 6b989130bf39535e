// Each scene holds its own game, so test classes run side by side; the few that count what the
// process does (a thread's allocations, its child processes) or switch a process-wide setting
// (Aether's continuous physics) run alone, since a test beside them would be counted or changed too.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

[CollectionDefinition(RunsAlone.Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
