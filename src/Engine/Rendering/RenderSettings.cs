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
    public static Color AmbientSkyColor { get; set; } = new(0.46f, 0.49f, 0.56f);

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    public static Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.27f);

    /// <summary>Direction the light travels when no <see cref="Light"/> is active (need not be unit length).</summary>
    public static Vector3 DefaultLightDirection { get; set; } = new(-0.35f, -0.85f, 0.4f);

    /// <summary>Colour (intensity included) of the light used when no <see cref="Light"/> is active.</summary>
    public static Color DefaultLightColor { get; set; } = new(0.62f, 0.6f, 0.56f);

    /// <summary>Linear fog between <see cref="FogStart"/> and <see cref="FogEnd"/> from the camera.</summary>
    public static bool Fog { get; set; } = true;

    /// <summary>Colour that distant surfaces fade into; also the sky's colour below the horizon.</summary>
    public static Color FogColor { get; set; } = new(0.86f, 0.9f, 0.96f);

    /// <summary>Distance from the camera in world units where the fog begins.</summary>
    public static float FogStart { get; set; } = 60f;

    /// <summary>Distance from the camera in world units where the fog hides everything.</summary>
    public static float FogEnd { get; set; } = 400f;

    /// <summary>Draws the main light's shadows (when the pipeline's shadow resolution is above 0).</summary>
    public static bool Shadows { get; set; } = true;

    /// <summary>How dark a full shadow is, 0 (no shadow) to 1 (only ambient light).</summary>
    public static float ShadowStrength { get; set; } = 0.6f;

    /// <summary>Depth of the shadowed region in front of the camera, in world units.</summary>
    public static float ShadowDistance { get; set; } = 60f;

    /// <summary>
    /// Paints a sky gradient behind the scene, from <see cref="SkyZenithColor"/> overhead to
    /// <see cref="SkyHorizonColor"/> at eye level and the fog colour below, instead of the camera's
    /// flat background colour.
    /// </summary>
    public static bool Sky { get; set; }

    /// <summary>The sky's colour straight overhead.</summary>
    public static Color SkyZenithColor { get; set; } = new(0.27f, 0.6f, 0.98f);

    /// <summary>The sky's colour at eye level.</summary>
    public static Color SkyHorizonColor { get; set; } = new(0.84f, 0.95f, 1f);

    /// <summary>Back to the defaults above (tests, scene builders).</summary>
    public static void Reset()
    {
        AmbientSkyColor = new(0.46f, 0.49f, 0.56f);
        AmbientGroundColor = new(0.3f, 0.28f, 0.27f);
        DefaultLightDirection = new(-0.35f, -0.85f, 0.4f);
        DefaultLightColor = new(0.62f, 0.6f, 0.56f);
        Fog = true;
        FogColor = new(0.86f, 0.9f, 0.96f);
        FogStart = 60f;
        FogEnd = 400f;
        Shadows = true;
        ShadowStrength = 0.6f;
        ShadowDistance = 60f;
        Sky = false;
        SkyZenithColor = new(0.27f, 0.6f, 0.98f);
        SkyHorizonColor = new(0.84f, 0.95f, 1f);
    }
}
