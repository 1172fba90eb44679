namespace Doubleroll.Engine;

/// <summary>
/// The screen (window) in pixels and its dpi, and the render resolution of the 3D target.
/// The host sets the size; the system service may change the render resolution (dynamic resolution),
/// which never resizes the window.
/// </summary>
public static class Screen
{
    /// <summary>Dpi used when the system reports none (or nonsense).</summary>
    public const float DefaultDpi = 96f;

    // One engine context's screen.
    private sealed class State
    {
        public float Dpi = DefaultDpi;
        public int Width = 540, Height = 960;
        public int RenderWidth, RenderHeight;
        public float RenderScale = 1f;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Width of the drawable area in window pixels; the host keeps it equal to the window's (540 until a host sets it).</summary>
    public static int Width { get => S.Width; set => S.Width = value; }

    /// <summary>Height of the drawable area in window pixels; the host keeps it equal to the window's (960 until a host sets it).</summary>
    public static int Height { get => S.Height; set => S.Height = value; }

    /// <summary>Dots per inch of the screen; a value that is not finite or outside 20 to 2000 reads as <see cref="DefaultDpi"/>.</summary>
    public static float Dpi
    {
        get => S.Dpi;
        set => S.Dpi = float.IsFinite(value) && value >= 20f && value <= 2000f ? value : DefaultDpi;
    }

    /// <summary>Scale of the 3D target against the screen, in (0, 2]; the render-pipeline setting's render scale.</summary>
    public static float RenderScale { get => S.RenderScale; set => S.RenderScale = value; }

    /// <summary>Sets the render resolution explicitly; 0, 0 returns to the screen size.</summary>
    public static void SetResolution(int width, int height)
    {
        var s = S;
        s.RenderWidth = Math.Max(0, width);
        s.RenderHeight = Math.Max(0, height);
    }

    /// <summary>Size of the 3D target in pixels, at least 1 × 1.</summary>
    public static (int width, int height) RenderTargetSize()
    {
        var st = S;
        int w = st.RenderWidth > 0 ? st.RenderWidth : st.Width;
        int h = st.RenderHeight > 0 ? st.RenderHeight : st.Height;
        float s = Math.Clamp(st.RenderScale, 0.1f, 2f);
        return (Math.Max(1, (int)MathF.Round(w * s)), Math.Max(1, (int)MathF.Round(h * s)));
    }
}
