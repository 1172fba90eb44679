using System.Diagnostics;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// SIGTERM (a desktop logout) and SIGINT end the run through the normal quit: the run's end is
/// logged and the exit code is that of a normal end, not the signal's.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_runs_the_normal_quit(string signal)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramRunner.ProgramPath, "--headless", "--frames", "100000000", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        psi.Environment["DOUBLEROLL_CONTENT"] = TestContent.Root;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var log = Path.Combine(_dir, "doubleroll.log");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // Running frames: the game scene has built its first level.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("InstantiateLevel")))
        {
            if (DateTime.UtcNow > until || p.HasExited) { if (!p.HasExited) p.Kill(true); Assert.Fail("the game did not start"); }
            Thread.Sleep(50);
        }

        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(true); Assert.Fail("the game did not end on the signal"); }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {await stderr}");
        Assert.Contains("headless run ended after", File.ReadAllText(log));
        _ = await stdout;
    }
}
