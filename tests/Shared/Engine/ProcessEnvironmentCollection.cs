namespace Doubleroll.Tests.Shared;

/// <summary>
/// Test classes that set environment variables (the build's key overrides, XDG_DATA_HOME): the
/// environment belongs to the whole process, so they run on their own, after the parallel classes,
/// rather than change what the others read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
