using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// One headless autopilot run of the real game on a fresh engine: the checkout's content, an
/// empty data folder, stand-in services that answer at once and close by themselves.
/// </summary>
internal sealed class AutopilotRunFixture : IDisposable
{
    public sealed record Outcome(int ExitCode, List<AutopilotLevelResult> Results, string Report);

    private readonly string _data;

    /// <summary>A fresh engine run with the checkout's content; nothing is loaded yet.</summary>
    public AutopilotRunFixture()
    {
        _data = Directory.CreateTempSubdirectory("doubleroll-autopilot-").FullName;
        FreshEngine.Start(_data, FreshEngine.QuickSettings(seed: 3, unattended: true));
        Log.ConsoleLevel = (LogType)100;
    }

    /// <summary>One headless autopilot run of levels <paramref name="from"/> to <paramref name="to"/> on a fresh engine.</summary>
    public static Outcome Play(int from, int to, string? table = null)
    {
        using var fixture = new AutopilotRunFixture();
        var report = new StringWriter();
        int code = AutopilotRun.Play(report, from, to, new AutopilotRunOptions { LevelTable = table }, out var results);
        return new Outcome(code, results, report.ToString());
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        FreshEngine.Stop();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
