namespace Vantora.Tests;

/// <summary>The app keeps process-wide state (singletons, static events, the current runtime): its tests run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
