namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The window's size, position and fullscreen state as the player left them, kept in the
/// preferences ("Doubleroll.Window.Width", ".Height", ".X", ".Y", ".Fullscreen"). A stored size
/// outside <see cref="MinSize"/>–<see cref="MaxSize"/> reads as none (the default size is used), a
/// position needs both coordinates within ±<see cref="MaxSize"/>; the window host further checks
/// that a position lies on a monitor. Main thread only.
/// </summary>
public static class WindowPreferences
{
    /// <summary>Preference key of the windowed width in pixels.</summary>
    public const string WidthKey = "Doubleroll.Window.Width";
    /// <summary>Preference key of the windowed height in pixels.</summary>
    public const string HeightKey = "Doubleroll.Window.Height";
    /// <summary>Preference key of the window's left edge on the desktop.</summary>
    public const string XKey = "Doubleroll.Window.X";
    /// <summary>Preference key of the window's top edge on the desktop.</summary>
    public const string YKey = "Doubleroll.Window.Y";
    /// <summary>Preference key of the fullscreen state (1 fullscreen, 0 windowed).</summary>
    public const string FullscreenKey = "Doubleroll.Window.Fullscreen";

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
