namespace Vantora.Engine.Tests;

/// <summary>The runtime keeps process-wide state (the current runtime, singletons, static events): its tests run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
