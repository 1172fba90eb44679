namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The window's size, position and fullscreen state as the player left them, kept in the
/// preferences (<see cref="KeyPrefix"/> + "Width", "Height", "X", "Y", "Fullscreen"). A stored size
/// outside <see cref="MinSize"/>–<see cref="MaxSize"/> reads as none (the default size is used), a
/// position needs both coordinates within ±<see cref="MaxSize"/>; the window host further checks
/// that a position lies on a monitor. Main thread only.
/// </summary>
public static class WindowPreferences
{
    private static string s_keyPrefix = DefaultKeyPrefix;

    /// <summary>The keys' start when the program names none.</summary>
    public const string DefaultKeyPrefix = "Window.";

    /// <summary>
    /// The start of the window's preference keys, given by the program before the placement is
    /// read. A program keeps its prefix from one version to the next: the keys are where the
    /// player's window place is stored.
    /// </summary>
    public static string KeyPrefix
    {
        get => s_keyPrefix;
        set => s_keyPrefix = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Key of the window's width in pixels.</summary>
    public static string WidthKey => s_keyPrefix + "Width";
    /// <summary>Key of the window's height in pixels.</summary>
    public static string HeightKey => s_keyPrefix + "Height";
    /// <summary>Key of the window's left edge on the desktop.</summary>
    public static string XKey => s_keyPrefix + "X";
    /// <summary>Key of the window's top edge on the desktop.</summary>
    public static string YKey => s_keyPrefix + "Y";
    /// <summary>Key of the fullscreen state (0 or 1).</summary>
    public static string FullscreenKey => s_keyPrefix + "Fullscreen";

    /// <summary>Smallest and largest window side taken from the preferences or the command line.</summary>
    public const int MinSize = 100;
    /// <summary>Largest window side in pixels; also the largest distance of a stored position from the desktop's origin.</summary>
    public const int MaxSize = 16384;

    /// <summary>The stored placement; a missing or bad size becomes <paramref name="defaultWidth"/> × <paramref name="defaultHeight"/>.</summary>
    public static WindowPlacement Load(int defaultWidth, int defaultHeight)
    {
        int w = Preferences.GetInt(WidthKey, 0), h = Preferences.GetInt(HeightKey, 0);
        if (!ValidSize(w, h)) (w, h) = (defaultWidth, defaultHeight);
        int? x = null, y = null;
        if (Preferences.HasKey(XKey) && Preferences.HasKey(YKey))
        {
            int px = Preferences.GetInt(XKey, int.MinValue), py = Preferences.GetInt(YKey, int.MinValue);
            if (Math.Abs((long)px) <= MaxSize && Math.Abs((long)py) <= MaxSize) (x, y) = (px, py);
        }
        return new WindowPlacement(w, h, x, y, Preferences.GetInt(FullscreenKey, 0) == 1);
    }

    /// <summary>Stores the placement (written with the next preferences save).</summary>
    public static void Store(WindowPlacement p)
    {
        if (ValidSize(p.Width, p.Height))
        {
            Preferences.SetInt(WidthKey, p.Width);
            Preferences.SetInt(HeightKey, p.Height);
        }
        if (p.X is int x && p.Y is int y)
        {
            Preferences.SetInt(XKey, x);
            Preferences.SetInt(YKey, y);
        }
        Preferences.SetInt(FullscreenKey, p.Fullscreen ? 1 : 0);
    }

    /// <summary>True when both sides lie within <see cref="MinSize"/>–<see cref="MaxSize"/> pixels.</summary>
    public static bool ValidSize(int w, int h) => w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize;

    /// <summary>Parses "WxH" (e.g. "540x960"; "×" also accepted) into a valid size.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && ValidSize(width, height);
    }
}
