using System.Diagnostics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Finds the two system fonts the text layer uses: a Latin font (DejaVu Sans) and a font with
/// Chinese and Japanese glyphs (Droid Sans Fallback on Debian). Two environment variables named by
/// the program (<see cref="VariablePrefix"/> + "LATIN" and + "CJK") override (a file, or "none" to
/// use no such font, which shows how the program and its tests behave on a machine without it);
/// then known paths; then fc-match.
/// Returns null when nothing is found; never throws.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// The start of the two variables' names, given by the program (process-wide, set before the
    /// first text is drawn); null, the default, reads no variable.
    /// </summary>
    public static string? VariablePrefix { get; set; }

    private static readonly string[] s_latinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] s_cjkPaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/google-droid/DroidSansFallback.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
    ];

    internal static string? FindLatin() => Find("LATIN", s_latinPaths, "DejaVu Sans");

    internal static string? FindCjk() => Find("CJK", s_cjkPaths, ":lang=zh-cn");

    private static string? Find(string variable, string[] known, string pattern)
    {
        var env = VariablePrefix + variable;
        var fromEnv = VariablePrefix is null ? null : Environment.GetEnvironmentVariable(env);
        if (string.Equals(fromEnv, "none", StringComparison.OrdinalIgnoreCase)) return null;
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (File.Exists(fromEnv)) return fromEnv;
            Log.Warning($"{env}={fromEnv}: no such file");
        }
        foreach (var p in known)
            if (File.Exists(p)) return p;
        return FcMatch(pattern);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
