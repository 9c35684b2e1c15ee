namespace Engine.Tests.Fixtures;

/// <summary>A runtime is process-wide: tests that run one never run at the same time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
