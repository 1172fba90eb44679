using System.Diagnostics;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// Runs the real program (the Doubleroll.dll built next to these tests, or DOUBLEROLL_PROGRAM)
/// with <c>dotnet</c>, under <c>xvfb-run -a</c> when no display is set. Without a display and
/// without <c>xvfb-run</c> the calling test skips itself (fails under CI): see <see cref="Requirement"/>.
/// </summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Errors);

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

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        if (!File.Exists(ProgramPath)) throw new FileNotFoundException($"program not built at {ProgramPath}");
        ProcessStartInfo psi;
        // A headless run opens no window, so it needs no display either.
        if (NeedsVirtualDisplay && !args.Contains("--headless"))
        {
            Requirement.Need(Requirement.OnPath("xvfb-run") is not null, "a display or Xvfb's xvfb-run (DISPLAY is not set)", InstallXvfb);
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

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"program did not exit within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
