/*
 * Defines an xUnit collection that does not run in parallel with others.
 */
namespace Furrow.Desktop.Tests;

[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection
{
}
