using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>The lighting of one drawn frame, gathered from the active <see cref="Light"/> and <see cref="RenderSettings"/>.</summary>
internal struct FrameLighting
{
    public Vector3 Direction;
    public Vector3 Color;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public bool Fog;
    public float ShadowStrength;
    public float ShadowTexel;
    /// <summary>World units a shadow lookup moves off the surface along its normal (about two shadow-map texels).</summary>
    public float ShadowNormalOffset;
    public bool CastShadows;
    /// <summary>Seconds of game time, for moving patterns.</summary>
    public float Time;

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The frame's lighting from <paramref name="light"/>, or from the render settings' default light without one.</summary>
    public static FrameLighting Gather(Light? light)
    {
        var l = new FrameLighting
        {
            AmbientSky = Rgb(RenderSettings.AmbientSkyColor),
            AmbientGround = Rgb(RenderSettings.AmbientGroundColor),
            FogColor = Rgb(RenderSettings.FogColor),
            FogStart = RenderSettings.FogStart,
            FogEnd = RenderSettings.FogEnd,
            Fog = RenderSettings.Fog,
            ShadowStrength = Math.Clamp(RenderSettings.ShadowStrength, 0f, 1f),
            Time = GameTime.Time,
        };
        if (light is not null)
        {
            l.Direction = light.Direction;
            l.Color = Rgb(light.Color) * light.Intensity;
            l.CastShadows = light.Shadows;
        }
        else
        {
            l.Direction = RenderSettings.DefaultLightDirection.Normalized();
            l.Color = Rgb(RenderSettings.DefaultLightColor);
            l.CastShadows = true;
        }
        if (l.Direction == Vector3.Zero) l.Direction = -Vector3.UnitY;
        return l;
    }
}
