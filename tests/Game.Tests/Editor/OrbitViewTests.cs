using System.Numerics;
using Doubleroll.DevTools.Editor;

namespace Doubleroll.Game.Tests.Editor;

/// <summary>
/// The 3-D view's mouse maths: a wheel zoom and its opposite cancel and stop at the nearest and
/// farthest distance; an orbit stays above the road; a pan keeps the point under the pointer
/// under it; the camera looks at its target from the distance.
/// </summary>
public sealed class OrbitViewTests
{
    [Theory]
    [InlineData(70f, 3f, 70f * 0.85f * 0.85f * 0.85f)]
    [InlineData(70f, -2f, 70f / (0.85f * 0.85f))]
    [InlineData(10f, 5f, OrbitView.MinDistance)]   // no nearer than the nearest
    [InlineData(1400f, -5f, OrbitView.MaxDistance)] // no farther than the farthest
    [InlineData(70f, 0f, 70f)]
    public void The_wheel_zooms_by_a_share_of_the_distance_within_its_bounds(float from, float notches, float expected)
    {
        var view = new OrbitView { Distance = from };
        view.Zoom(notches);
        Assert.Equal(expected, view.Distance, 3);
        view.Zoom(-notches);
        if (expected > OrbitView.MinDistance && expected < OrbitView.MaxDistance) Assert.Equal(from, view.Distance, 3);
    }

    [Theory]
    [InlineData(100f, 0f, 50f, 35f)]    // right: round by 30°
    [InlineData(0f, 100f, 20f, 65f)]    // up: 30° higher
    [InlineData(0f, 1000f, 20f, OrbitView.MaxPitch)]
    [InlineData(0f, -1000f, 20f, OrbitView.MinPitch)]
    public void A_right_drag_orbits_and_never_goes_under_the_road_or_straight_down(float dx, float dy, float yaw, float pitch)
    {
        var view = new OrbitView();
        view.Orbit(new Vector2(dx, dy));
        Assert.Equal(yaw, view.Yaw, 3);
        Assert.Equal(pitch, view.Pitch, 3);
    }

    [Theory]
    [InlineData(120f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(-35f, 60f)]
    public void A_pan_keeps_the_point_under_the_pointer_under_it(float dx, float dy)
    {
        const float height = 720f, fov = 60f;
        var view = new OrbitView { Yaw = 40f, Pitch = 30f, Distance = 100f };
        var target = new Vector3(5f, 2f, 300f);
        // A point of the target's plane, dx, dy pixels from the middle of the screen.
        var before = view.CameraPosition(target);
        var rotation = view.Rotation;
        float perPixel = 2f * MathF.Tan(fov * MathF.PI / 360f) * view.Distance / height;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var point = target + (right * dx + up * dy) * perPixel;
        // Dragged from the middle to it, the middle's point has come under the pointer, so the
        // point that is now at the middle lies as far the other way.
        view.PanBy(new Vector2(dx, dy), height, fov);
        var after = view.CameraPosition(target);
        Assert.Equal(0f, Vector3.Dot(after - before, view.Forward), 3);
        Assert.Equal(target, after + view.Forward * view.Distance + (point - target), new Vector3Comparer(1e-3f));
        Assert.Equal((point - target).Length(), (after - before).Length(), 3);
    }

    [Fact]
    public void The_camera_looks_at_its_target_from_the_distance()
    {
        var view = new OrbitView { Yaw = -70f, Pitch = 50f, Distance = 42f, Pan = new Vector3(1f, 0f, -3f) };
        var target = new Vector3(10f, 4f, 80f);
        var camera = view.CameraPosition(target);
        Assert.Equal(42f, Vector3.Distance(camera, target + view.Pan), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(target + view.Pan - camera), view.Forward), 4);
        // Above the road it looks at, by the pitch.
        Assert.Equal(MathF.Sin(50f * MathF.PI / 180f) * 42f, camera.Y - (target.Y + view.Pan.Y), 2);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
