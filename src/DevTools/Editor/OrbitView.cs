using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The editor's free 3-D view: a camera on a sphere round a target (the selected object, moved
/// by <see cref="Pan"/>), turned by yaw and pitch and as far from it as <see cref="Distance"/>.
/// The mouse orbits it (a drag of the right button), pans it (the middle button, or Shift with
/// the right one: the road follows the pointer) and zooms it (the wheel); the keys do the same.
/// </summary>
public struct OrbitView
{
    /// <summary>Nearest and farthest the camera comes to the target, world units.</summary>
    public const float MinDistance = 8f, MaxDistance = 1500f;

    /// <summary>Lowest and highest pitch, degrees above the horizon: never under the road, never straight down.</summary>
    public const float MinPitch = 5f, MaxPitch = 85f;

    /// <summary>Degrees of orbit per pixel dragged.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>How much nearer one notch of the wheel brings the camera (a share of the distance).</summary>
    public const float ZoomPerNotch = 0.15f;

    /// <summary>A view from 20° round and 35° up, 70 units off.</summary>
    public OrbitView() { }

    /// <summary>Turn round the vertical, degrees.</summary>
    public float Yaw { get; set; } = 20f;

    /// <summary>Height of the camera over the horizon, degrees (<see cref="MinPitch"/> to <see cref="MaxPitch"/>).</summary>
    public float Pitch { get; set; } = 35f;

    /// <summary>From the camera to the target, world units (<see cref="MinDistance"/> to <see cref="MaxDistance"/>).</summary>
    public float Distance { get; set; } = 70f;

    /// <summary>How far the target is moved from the selected object, world units.</summary>
    public Vector3 Pan { get; set; }

    /// <summary>The camera's rotation.</summary>
    public readonly Quaternion Rotation => MathUtil.Euler(Pitch, Yaw, 0f);

    /// <summary>Where the camera looks (unit).</summary>
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Turns the view by a drag of <paramref name="pixels"/> (screen pixels, y up): right turns it round to the right, up raises it.</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw += pixels.X * DegreesPerPixel;
        Pitch = Math.Clamp(Pitch + pixels.Y * DegreesPerPixel, MinPitch, MaxPitch);
    }

    /// <summary>Turns by <paramref name="yaw"/> and <paramref name="pitch"/> degrees (the keys).</summary>
    public void Turn(float yaw, float pitch)
    {
        Yaw += yaw;
        Pitch = Math.Clamp(Pitch + pitch, MinPitch, MaxPitch);
    }

    /// <summary>
    /// Moves the target against a drag of <paramref name="pixels"/> (screen pixels, y up) on a
    /// screen <paramref name="screenHeight"/> pixels high seen through a vertical field of view of
    /// <paramref name="fovDegrees"/>: the point under the pointer at the target's distance stays
    /// under it.
    /// </summary>
    public void PanBy(Vector2 pixels, float screenHeight, float fovDegrees)
    {
        if (!(screenHeight > 0f)) return;
        float perPixel = 2f * MathF.Tan(fovDegrees * MathF.PI / 360f) * Distance / screenHeight;
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        Pan -= (right * pixels.X + up * pixels.Y) * perPixel;
    }

    /// <summary>Comes <paramref name="notches"/> wheel notches nearer (negative: farther), each <see cref="ZoomPerNotch"/> of the distance.</summary>
    public void Zoom(float notches) =>
        Distance = Math.Clamp(Distance * MathF.Pow(1f - ZoomPerNotch, notches), MinDistance, MaxDistance);

    /// <summary>Where the camera stands looking at <paramref name="target"/> (before any shift aside).</summary>
    public readonly Vector3 CameraPosition(Vector3 target) => target + Pan - Forward * Distance;
}
