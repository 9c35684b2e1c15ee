namespace Desktop.Tests.Support;

/// <summary>Tests that run the program in this process share the engine's class-wide state; they run one at a time.</summary>
[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
