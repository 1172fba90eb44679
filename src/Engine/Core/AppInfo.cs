using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Doubleroll.Engine;

/// <summary>Application services: product and version names, the system language, internet reachability and opening a web page.</summary>
public static class AppInfo
{
    // One engine context's answers.
    private sealed class State
    {
        public string ProductName = DefaultProductName;
        public string Version = s_version;
        public string SystemLanguage = s_systemLanguage;
        public bool? InternetOverride;
        public long NetworkCheckedAt;
        public bool NetworkChecked, Network;
        public bool Unattended;
        public readonly List<string> OpenedUrls = new();
        public bool AllowBrowser = true;
    }

    /// <summary>The name of a program that gives none.</summary>
    public const string DefaultProductName = "Game";

    private static readonly string s_version =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
    private static readonly string s_systemLanguage = DetectLanguage();

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>The product's name as players read it (the window's title, dialogs), given by the program; "Game" when it names none.</summary>
    public static string ProductName { get => S.ProductName; set => S.ProductName = value; }

    /// <summary>Version of the running program: the entry assembly's informational version without its build suffix, else "1.0.0".</summary>
    public static string Version { get => S.Version; set => S.Version = value; }

    /// <summary>Two-letter language of the user's locale ("en", "ja", "zh"…), from LANG/LC_ALL, else "en".</summary>
    public static string SystemLanguage { get => S.SystemLanguage; set => S.SystemLanguage = value; }

    /// <summary>Forced answer for <see cref="InternetReachable"/> (tests, the --offline option); null asks the system.</summary>
    public static bool? InternetOverride { get => S.InternetOverride; set => S.InternetOverride = value; }

    /// <summary>
    /// True when a network interface other than loopback is up (no traffic). The system is asked at
    /// most once a second: listing the interfaces reads the kernel's tables and allocates, and the
    /// no-connection notice asks every frame.
    /// </summary>
    public static bool InternetReachable => InternetOverride ?? CachedNetwork();

    private static bool CachedNetwork()
    {
        var s = S;
        long now = Environment.TickCount64;
        if (!s.NetworkChecked || now - s.NetworkCheckedAt >= 1000 || now < s.NetworkCheckedAt)
        {
            s.NetworkChecked = true;
            s.Network = HasNetwork();
            s.NetworkCheckedAt = now;
        }
        return s.Network;
    }

    /// <summary>
    /// Nobody is watching this run (headless runs, the autopilot, --unattended): nothing may wait for a
    /// player, so what would wait for ever ends the run instead (see <see cref="Runtime.RequestStop"/>).
    /// </summary>
    public static bool Unattended { get => S.Unattended; set => S.Unattended = value; }

    /// <summary>Addresses passed to <see cref="OpenUrl"/>, newest last (for tests and the log).</summary>
    public static List<string> OpenedUrls => S.OpenedUrls;

    /// <summary>When false, <see cref="OpenUrl"/> only records and logs the address (headless runs and tests).</summary>
    public static bool AllowBrowser { get => S.AllowBrowser; set => S.AllowBrowser = value; }

    private static string DetectLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX" && v.Length >= 2) return v[..2].ToLowerInvariant();
        }
        var c = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(c) || c == "iv" ? "en" : c;
    }

    private static bool HasNetwork()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                    ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback) return true;
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return false;
    }

    /// <summary>
    /// Opens an http or https address in the system browser. The address is validated and passed
    /// as one argument to the opener, never through a shell; anything else is refused and logged.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"OpenUrl: refused \"{url}\" (only http and https addresses open)");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Message($"OpenUrl: {uri.AbsoluteUri}");
        if (!AllowBrowser) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenUrl: no browser to open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
