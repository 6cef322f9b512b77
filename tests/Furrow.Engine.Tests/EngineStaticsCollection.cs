namespace Furrow.Engine.Tests;

/// <summary>Tests that run a host share the engine's statics, so they never run side by side.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection
{
}
