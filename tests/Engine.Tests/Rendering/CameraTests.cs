using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The camera's maths in the game's left-handed frame: the projection the renderer uses must not
/// mirror the world (a ball at +x right of centre), and its screen helpers must agree with it.
/// </summary>
public sealed class CameraTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 eulerDegrees, float fov = 60f)
    {
        Screen.Width = 540;
        Screen.Height = 960;
        Screen.SetResolution(0, 0);
        var obj = new SceneObject("Cam");
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerDegrees;
        return cam;
    }

    // Clip position as the renderer computes it: world * view * projection, then the perspective divide.
    private static Vector3 Ndc(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    // camera at the origin looking along +z: +x right, +y up
    [InlineData(0f, 0f, 0f, 1f, 0f, 5f, 1, 0)]
    [InlineData(0f, 0f, 0f, -1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 5f, 0, 1)]
    // turned to look along −z (yaw 180): world +x is now on the left
    [InlineData(0f, 180f, 0f, 1f, 0f, -5f, -1, 0)]
    // turned to look along +x (yaw 90): its right is −z, so a point at +z lies left
    [InlineData(0f, 90f, 0f, 5f, 0f, 1f, -1, 0)]
    public void Projection_keeps_handedness(float pitch, float yaw, float roll, float x, float y, float z, int expectSideX, int expectSideY)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, roll));
        var ndc = Ndc(cam, new Vector3(x, y, z));
        Assert.Equal(expectSideX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(expectSideY, Math.Sign(MathF.Round(ndc.Y, 4)));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_runs_from_near_to_far_plane()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 100f;
        Assert.Equal(-1f, Ndc(cam, new Vector3(0, 0, 0.5f)).Z, 4);
        Assert.Equal(1f, Ndc(cam, new Vector3(0, 0, 100f)).Z, 4);
        Assert.True(Ndc(cam, new Vector3(0, 0, 10f)).Z < Ndc(cam, new Vector3(0, 0, 20f)).Z);
    }

    [Fact]
    public void Screen_point_origin_is_bottom_left_and_matches_the_projection()
    {
        var cam = MakeCamera(new Vector3(0, 2, -5), new Vector3(10f, 0f, 0f), fov: 40f);
        var world = new Vector3(1.5f, 0.5f, 4f);
        var sp = cam.WorldToScreenPoint(world);
        var ndc = Ndc(cam, world);
        Assert.Equal((ndc.X * 0.5f + 0.5f) * 540f, sp.X, 2);
        Assert.Equal((ndc.Y * 0.5f + 0.5f) * 960f, sp.Y, 2);
        Assert.True(sp.X > 270f, "a point at +x lies right of centre");
        // The ray back through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
        var toPoint = world - ray.Origin;
        var closest = ray.GetPoint(Vector3.Dot(toPoint, ray.Direction));
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
        Assert.Equal(sp.Z, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 3);
        var back = cam.ScreenToWorldPoint(sp);
        Assert.True(Vector3.Distance(back, world) < 1e-3f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_ones()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(a, Camera.Main);
        b.SceneObject.Tag = "MainCamera";
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the right
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    [InlineData(4f, 0f, 10f, true)]     // centre outside (half-width 3.25 there), box reaching in
    [InlineData(5f, 0f, 10f, false)]    // just out of reach (3.57 at the box's far side)
    public void Frustum_culls_boxes_wholly_outside(float x, float y, float z, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);
        cam.FarClipPlane = 1000f;
        var frustum = Frustum.FromViewProjection(cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), new Vector3(1f)));
    }
}
