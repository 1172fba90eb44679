namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Quality settings of the 3D drawing: shadow-map size, anti-aliasing samples and render scale.
/// One object is current at a time; the system service switches between several (its size
/// classes) and adjusts the one it picks. Resources of this type are JSON files
/// (".pipeline.json": "shadowResolution", "antiAliasing", "renderScale"). Main thread only.
/// </summary>
public sealed record RenderPipelineSettings
{
    // One engine context's settings in force.
    private sealed class State
    {
        public RenderPipelineSettings Current = new();
    }

    private static State S => EngineContext.Current.Get<State>();
    private float _renderScale = 1f;

    /// <summary>Edge of the main light's shadow map in pixels; 0 draws no shadows. Clamped to [0, 8192].</summary>
    public int ShadowResolution { get; set => field = Math.Clamp(value, 0, 8192); } = 1024;

    /// <summary>Anti-aliasing samples (1, 2, 4 or 8). The window's multisampling is chosen from it when the
    /// window opens (raylib sets it before the window exists); a later change applies from the next launch.</summary>
    public int AntiAliasing { get; set => field = Math.Clamp(value, 1, 8); } = 1;

    /// <summary>Scale of the 3D render target against the screen resolution, in [0.1, 2].</summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
            if (ReferenceEquals(this, S.Current)) Screen.RenderScale = _renderScale;
        }
    }

    /// <summary>The settings in force. Setting it also sets <see cref="Screen.RenderScale"/>.</summary>
    public static RenderPipelineSettings Current
    {
        get => S.Current;
        set
        {
            S.Current = value ?? throw new ArgumentNullException(nameof(value));
            Screen.RenderScale = value.RenderScale;
        }
    }
}
