using System.Reflection;
using Doubleroll.Engine;
using Xunit.Sdk;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// Applied to a test assembly: each test runs in the engine context made for its flow (by its
/// constructor's first use of the engine, else here), and that context is disposed when the test
/// method has ended, before the test class's own clean-up (which then only removes its folders).
/// A context that a fixture made and entered itself (<see cref="TestEngine"/>) is the fixture's to dispose.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class, AllowMultiple = false)]
public sealed class EngineContextPerTestAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        // Made now if the constructor did not touch the engine, so the test's first await cannot lose it.
        _ = EngineContext.Current;
        Log.SetMainThread();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (EngineContext.Entered is { MadeForFlow: true } context) context.Dispose();
    }
}
