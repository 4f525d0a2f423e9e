namespace Hoplark.Tests.Backend;

/// <summary>The backend client uses process-wide state (preferences, data folder, static events): one test at a time.</summary>
[CollectionDefinition("Global state", DisableParallelization = true)]
public sealed class GlobalStateCollection
{
}
