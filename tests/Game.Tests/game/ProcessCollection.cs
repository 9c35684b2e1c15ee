namespace Game.Tests.game;

/// <summary>Tests that reset the process state (class-wide singletons) never run at the same time.</summary>
[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
