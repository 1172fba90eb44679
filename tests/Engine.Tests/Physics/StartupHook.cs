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
        var poses = DeterminismScene.Run();
        using var writer = new BinaryWriter(File.Create(output));
        writer.Write(poses.Length);
        foreach (var v in poses) writer.Write(v);
    }
}
