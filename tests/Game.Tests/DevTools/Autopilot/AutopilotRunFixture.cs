namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// One headless autopilot run of the real game on a fresh engine: the checkout's content, an
/// empty data folder, stand-in services that answer at once and close by themselves.
/// </summary>
internal sealed class AutopilotRunFixture : IDisposable
{
    public sealed record Outcome(int ExitCode, List<AutopilotLevelResult> Results, string Report);

    private readonly TestEngine _engine;

    /// <summary>A fresh engine run with the checkout's content; nothing is loaded yet.</summary>
    public AutopilotRunFixture() => _engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));

    /// <summary>One headless autopilot run of levels <paramref name="from"/> to <paramref name="to"/> on a fresh engine.</summary>
    public static Outcome Play(int from, int to, string? table = null) =>
        Play(from, to, new AutopilotRunOptions { LevelTable = table });

    /// <summary>As <see cref="Play(int, int, string?)"/>, with the run's options (skill, seed, table).</summary>
    public static Outcome Play(int from, int to, AutopilotRunOptions options)
    {
        using var fixture = new AutopilotRunFixture();
        return fixture.PlayHere(from, to, options);
    }

    /// <summary>One run on this fixture's engine, which stays up for a look at the game afterwards.</summary>
    public Outcome PlayHere(int from, int to, AutopilotRunOptions options)
    {
        var report = new StringWriter();
        int code = AutopilotRun.Play(report, from, to, options, out var results);
        return new Outcome(code, results, report.ToString());
    }

    public void Dispose() => _engine.Dispose();
}
