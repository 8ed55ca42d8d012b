namespace Twofold.Game.Tests;

/// <summary>
/// Tests whose headless game waits on the network in real time while its frames run far faster: they run
/// alone, after the rest, so a machine busy with the other tests cannot stretch an answer past the run's frames.
/// </summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string name = "real time";
}
