using System.Diagnostics;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Runs the real program (the Doubleroll.dll built next to these tests, or DOUBLEROLL_PROGRAM)
/// with <c>dotnet</c>, under <c>xvfb-run -a</c> when no display is set. Without a display and
/// without <c>xvfb-run</c> the calling test skips itself (fails under CI): see <see cref="Requirement"/>.
/// </summary>
public static class ProgramRunner
{
    /// <summary>What a run left: its exit code, its console (standard output and error) and its log file (empty when it wrote none).</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, string Log = "");

    public static string ProgramPath
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("DOUBLEROLL_PROGRAM");
            if (!string.IsNullOrEmpty(env)) return env;
            return Path.Combine(AppContext.BaseDirectory, "Doubleroll.dll");
        }
    }

    public const string InstallXvfb = "apt-get install xvfb xauth";

    public static bool NeedsVirtualDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string? CheckoutContent() => Directory.Exists(TestContent.Root) ? TestContent.Root : null;

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>
    /// Runs the program with these environment variables changed (a null value removes one); with
    /// <paramref name="direct"/>, straight under <c>dotnet</c> whatever the display, never under Xvfb.
    /// </summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, string[] args, bool direct = false)
    {
        if (!File.Exists(ProgramPath)) throw new FileNotFoundException($"program not built at {ProgramPath}");
        ProcessStartInfo psi;
        // A headless run opens no window, so it needs no display either. A window run asks even
        // where there is a display, so a test that could not skip fails on every machine.
        bool window = !direct && !args.Contains("--headless");
        if (window) Requirement.Need(!NeedsVirtualDisplay || Requirement.OnPath("xvfb-run") is not null, "a display or Xvfb's xvfb-run (DISPLAY is not set)", InstallXvfb);
        if (window && NeedsVirtualDisplay)
        {
            psi = new ProcessStartInfo("xvfb-run");
            psi.ArgumentList.Add("-a");
            // A screen larger than the portrait window, in true colour.
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The build may live outside the checkout (an artifacts path): point the program at its content.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOUBLEROLL_CONTENT")) && CheckoutContent() is { } content)
            psi.Environment["DOUBLEROLL_CONTENT"] = content;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        var log = LogPath(args);
        long logStart = log is not null && File.Exists(log) ? new FileInfo(log).Length : 0;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"program did not exit within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, ReadLog(log, logStart));
    }

    // The run's log file: --log FILE, else doubleroll.log in --data-dir (a test always names one).
    private static string? LogPath(string[] args)
    {
        string? Value(string option)
        {
            int i = Array.LastIndexOf(args, option);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        return Value("--log") ?? (Value("--data-dir") is { } dir ? Path.Combine(dir, "doubleroll.log") : null);
    }

    // What the run appended to its log (the file is kept across runs on one data folder).
    private static string ReadLog(string? path, long from)
    {
        if (path is null || !File.Exists(path)) return "";
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (from > s.Length) from = 0;
            s.Position = from;
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
