using Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Lets the determinism test run its scene in a fresh launch of this assembly: started with
/// DOTNET_STARTUP_HOOKS naming this assembly and DOUBLEROLL_PHYSICS_PROBE naming an output file,
/// the process runs <see cref="DeterminismScene"/> before its (empty) entry point and writes the
/// poses there. Does nothing in any other process.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var output = Environment.GetEnvironmentVariable(DeterminismTests.ProbeVariable);
        if (string.IsNullOrEmpty(output)) return;
        // No test framework runs here to give the flow a context of its own: enter one (and end it
        // while it is still current, as its clean-up reaches the engine through the facades).
        var context = new Doubleroll.Engine.EngineContext();
        var scope = Doubleroll.Engine.EngineContext.Enter(context);
        int[] poses;
        try { poses = DeterminismScene.Run(); }
        finally
        {
            context.Dispose();
            scope.Dispose();
        }
        using var writer = new BinaryWriter(File.Create(output));
        writer.Write(poses.Length);
        foreach (var v in poses) writer.Write(v);
    }
}
