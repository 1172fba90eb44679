using System.Runtime.CompilerServices;
using Doubleroll.Engine;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// Test classes run side by side, each test in an engine context of its own: from the moment this
/// assembly loads, a flow of execution that has entered no context gets a fresh one the first time
/// anything asks for it (a test's constructor, its fixtures, the test itself, and the threads and
/// tasks they start). <see cref="EngineContextPerTestAttribute"/> disposes it when the test ends.
/// </summary>
internal static class TestEngineContext
{
#pragma warning disable CA2255 // The switch must be on before the first test class is made, which no xunit hook precedes.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void IsolateTests()
    {
        EngineContext.FreshPerFlow = true;
        EngineContext.FreshFlowAllowed = IsTestFlow;
        // The program's names for the font variables, so a test sees the fonts a run would.
        Doubleroll.Engine.Rendering.FontLocator.VariablePrefix = "DOUBLEROLL_FONT_";
        // Every class running at once has its own background work (the save writer's syncs, the
        // analytics check, the mesh bake): the pool's usual start of one thread per core would leave
        // that work queued behind blocked writes while the tests wait for it.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), io);
    }

    /// <summary>
    /// A flow that has no context yet is a test's own only while the test framework runs it (the test
    /// class's constructor, its fixtures, the test before its first await). A thread or task whose
    /// context did not flow from its test has no test framework below it on its stack: it gets an
    /// error at its first use of the engine instead of an empty context of its own.
    /// </summary>
    private static bool IsTestFlow()
    {
        foreach (var frame in new System.Diagnostics.StackTrace(false).GetFrames())
        {
            var assembly = frame.GetMethod()?.DeclaringType?.Assembly.GetName().Name;
            if (assembly is not null && assembly.StartsWith("xunit", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
