using System.Diagnostics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// The same scene and inputs must give bit-identical positions from one launch of the program to
/// the next (the engine's default solver does not promise that). The scene runs here and in two
/// fresh processes, each with its own heap layout, hash codes and thread timing; every pose of
/// every step must match to the bit.
/// </summary>
public class DeterminismTests
{
    internal const string ProbeVariable = "DOUBLEROLL_PHYSICS_PROBE";

    [Fact]
    public void The_same_scene_gives_bit_identical_poses_in_every_launch()
    {
        var here = DeterminismScene.Run();
        for (int launch = 0; launch < 2; launch++)
        {
            var other = RunInFreshProcess();
            Assert.Equal(here.Length, other.Length);
            for (int i = 0; i < here.Length; i++)
                if (here[i] != other[i])
                    Assert.Fail($"launch {launch + 1}: value {i} (step {i / (DeterminismScene.Balls * 7)}) differs: {BitConverter.Int32BitsToSingle(here[i])} vs {BitConverter.Int32BitsToSingle(other[i])}");
        }
    }

    private static int[] RunInFreshProcess()
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        var output = Path.Combine(Path.GetTempPath(), $"doubleroll-physics-probe-{Guid.NewGuid():N}.bin");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[ProbeVariable] = output;
        try
        {
            using var process = Process.Start(start)!;
            string stderr = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0 && File.Exists(output), $"the probe process failed ({process.ExitCode}): {stderr}");
            using var reader = new BinaryReader(File.OpenRead(output));
            var poses = new int[reader.ReadInt32()];
            for (int i = 0; i < poses.Length; i++) poses[i] = reader.ReadInt32();
            return poses;
        }
        finally
        {
            File.Delete(output);
        }
    }
}
