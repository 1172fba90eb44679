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
}
