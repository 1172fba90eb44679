using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The box the main light's shadow map covers: a square of <see cref="RenderSettings.ShadowDistance"/>
/// on a side, centred half that far ahead of the camera, seen along the light, reaching four times
/// its half-size back toward the light (a caster up there still throws its shadow into the box) and
/// its half-size beyond. Shadow casters outside it are not drawn into the map.
/// </summary>
internal static class ShadowBox
{
    /// <summary>The light's view-projection (row-vector convention, OpenGL depth) for a camera at <paramref name="cameraPosition"/> looking along <paramref name="cameraForward"/>.</summary>
    public static Matrix4x4 ViewProjection(Vector3 cameraPosition, Vector3 cameraForward, Vector3 lightDirection, int resolution, float shadowDistance)
    {
        float radius = MathF.Max(1f, shadowDistance * 0.5f);
        var center = cameraPosition + cameraForward * radius;
        var rot = MathUtil.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var lightView);
        var c = Vector3.Transform(center, lightView);
        // Snap the box to whole texels so the shadows do not shimmer as the camera moves.
        float texel = 2f * radius / Math.Max(1, resolution);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        float near = c.Z - 4f * radius, far = c.Z + radius;
        var ortho = SceneRenderer.Orthographic(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, near, far);
        return lightView * ortho;
    }
}
