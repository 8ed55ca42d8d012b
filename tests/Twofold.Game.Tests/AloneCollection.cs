namespace Twofold.Game.Tests;

/// <summary>
/// Tests that run alone, after the rest: a headless game waiting on the network in real time while its frames
/// run far faster, and the counts of a frame's allocations, which the process's shared pools make depend on
/// what the tests beside it take and give back.
/// </summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string name = "alone";
}
