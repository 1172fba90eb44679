using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Scene-wide lighting: the ambient light (a sky colour above, a ground colour below), distance
/// fog and shadow settings. The directional light itself comes from the first active
/// <see cref="Light"/>; without one, <see cref="DefaultLightDirection"/> and
/// <see cref="DefaultLightColor"/> are used. Colours are in [0, 1]; distances in world units.
/// Main thread only.
/// </summary>
public static class RenderSettings
{
    /// <summary>Ambient light reaching surfaces that face up.</summary>
    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }

    /// <summary>Direction the light travels when no <see cref="Light"/> is active (need not be unit length).</summary>
    public static Vector3 DefaultLightDirection { get => S.DefaultLightDirection; set => S.DefaultLightDirection = value; }

    /// <summary>Colour (intensity included) of the light used when no <see cref="Light"/> is active.</summary>
    public static Color DefaultLightColor { get => S.DefaultLightColor; set => S.DefaultLightColor = value; }

    /// <summary>Linear fog between <see cref="FogStart"/> and <see cref="FogEnd"/> from the camera.</summary>
    public static bool Fog { get => S.Fog; set => S.Fog = value; }

    /// <summary>Colour that distant surfaces fade into; also the sky's colour below the horizon.</summary>
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Distance from the camera in world units where the fog begins.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    /// <summary>Distance from the camera in world units where the fog hides everything.</summary>
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>Draws the main light's shadows (when the pipeline's shadow resolution is above 0).</summary>
    public static bool Shadows { get => S.Shadows; set => S.Shadows = value; }

    /// <summary>How dark a full shadow is, 0 (no shadow) to 1 (only ambient light).</summary>
    public static float ShadowStrength { get => S.ShadowStrength; set => S.ShadowStrength = value; }

    /// <summary>Depth of the shadowed region in front of the camera, in world units.</summary>
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }

    /// <summary>
    /// Paints a sky gradient behind the scene, from <see cref="SkyZenithColor"/> overhead to
    /// <see cref="SkyHorizonColor"/> at eye level and the fog colour below, instead of the camera's
    /// flat background colour.
    /// </summary>
    public static bool Sky { get => S.Sky; set => S.Sky = value; }

    /// <summary>The sky's colour straight overhead.</summary>
    public static Color SkyZenithColor { get => S.SkyZenithColor; set => S.SkyZenithColor = value; }

    /// <summary>The sky's colour at eye level.</summary>
    public static Color SkyHorizonColor { get => S.SkyHorizonColor; set => S.SkyHorizonColor = value; }

    /// <summary>Back to the defaults above (tests, scene builders).</summary>
    public static void Reset() => EngineContext.Current.Drop<State>();

    // One engine context's settings, at their defaults.
    private sealed class State
    {
        public Color AmbientSkyColor = new(0.46f, 0.49f, 0.56f);
        public Color AmbientGroundColor = new(0.3f, 0.28f, 0.27f);
        public Vector3 DefaultLightDirection = new(-0.35f, -0.85f, 0.4f);
        public Color DefaultLightColor = new(0.62f, 0.6f, 0.56f);
        public bool Fog = true;
        public Color FogColor = new(0.86f, 0.9f, 0.96f);
        public float FogStart = 60f;
        public float FogEnd = 400f;
        public bool Shadows = true;
        public float ShadowStrength = 0.6f;
        public float ShadowDistance = 60f;
        public bool Sky;
        public Color SkyZenithColor = new(0.27f, 0.6f, 0.98f);
        public Color SkyHorizonColor = new(0.84f, 0.95f, 1f);
    }

    private static State S => EngineContext.Current.Get<State>();
}
