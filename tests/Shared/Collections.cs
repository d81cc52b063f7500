// Tests share the engine's statics, so they never run in parallel with each other.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace TestSupport;

[Xunit.CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
