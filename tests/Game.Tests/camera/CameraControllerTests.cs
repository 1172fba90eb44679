/*
 * Checks that the camera controller frames a set of points by moving the camera, and how the
 * camera then follows its goals. A fit writes only goals, so the fit tests never move the camera:
 * they project the points from the goal position with their own pinhole projection and compare the
 * result with the screen edges or margin lines. The stepping tests set goals by hand, then ease
 * toward them or jump to them. A last table pins the width term used for the camera points.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Nubrak;

namespace Doubleroll.Game.Tests.Core;

public sealed class CameraControllerTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The aspect is width over height, 9/16 by default, and is set here so that results don't
    /// depend on the screen. At 25 degrees the half height per unit of depth is tan 12.5° = 0.222
    /// and the half width 0.125.
    /// </summary>
    private static Camera MakeCamera(float fov = 25f, float aspect = 0.5625f)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Aspect = aspect;
        return cam;
    }

    /// <summary>Normalised screen coordinates (−1..1) of a world point for a camera at <paramref name="pos"/> looking along <paramref name="forward"/>.</summary>
    private static Vector2 Project(Camera cam, Vector3 pos, Vector3 forward, Vector3 p)
    {
        // Builds right and up axes from the world's up, so a view straight up or down has no valid
        // result. A point must lie ahead of the camera: 10 units ahead and 1 up gives y = 1 / (10
        // × 0.222) = 0.45.
        var fz = Vector3.Normalize(forward);
        var fx = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fz));
        var fy = Vector3.Cross(fz, fx);
        var d = p - pos;
        float h = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = Vector3.Dot(d, fz);
        return new Vector2(Vector3.Dot(d, fx) / (z * h * cam.Aspect), Vector3.Dot(d, fy) / (z * h));
    }

    private static List<Vector3> RandomPoints(int seed)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, 9).Select(_ => new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 4, 50 + rng.NextSingle() * 60)).ToList();
    }

    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0.1f, -0.3f, 1f));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Fit_with_no_margins_keeps_every_point_on_screen_and_meets_the_edges_in_the_tight_direction(int seed)
    {
        var cam = MakeCamera();
        var cc = new CameraController(cam, cam.Transform, true);
        var points = RandomPoints(seed);
        cc.FitByMove(Forward, 0f, 0f, 0f, 0f, points);

        // The target goal is one unit ahead of the position goal, so their difference equals
        // Forward only because Forward has unit length.
        Assert.True(Vector3.Distance(Forward, cc.TargetGoal - cc.PositionGoal) < 1e-4f, "the fit must not turn the camera");
        const float tol = 2e-3f;
        var s = points.Select(p => Project(cam, cc.PositionGoal, Forward, p)).ToList();
        float maxX = s.Max(v => v.X), minX = s.Min(v => v.X), maxY = s.Max(v => v.Y), minY = s.Min(v => v.Y);
        Assert.True(maxY <= 1 + tol && minY >= -1 - tol && maxX <= 1 + tol && minX >= -1 - tol, $"{minX}..{maxX} × {minY}..{maxY}");
        // The field of view is fixed, so moving nearer or farther can fill just one direction in
        // general. That one touches both opposite edges; the other keeps spare room.
        bool verticalTight = MathF.Abs(maxY - 1) < tol && MathF.Abs(minY + 1) < tol;
        bool horizontalTight = MathF.Abs(maxX - 1) < tol && MathF.Abs(minX + 1) < tol;
        Assert.True(verticalTight || horizontalTight, "one direction must meet its edges exactly");
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 0.05f, 0.05f)]
    [InlineData(0.3f, 0.1f, 0.2f, 0f)]
    public void Fit_places_the_extreme_points_on_their_margin_lines_in_the_tight_direction(float top, float bottom, float left, float right)
    {
        // The extremes are picked by the full frustum's slopes (largest y − h·z and so on), then
        // placed on the margin lines; with uneven margins another point may lie past a margin.
        var cam = MakeCamera();
        var cc = new CameraController(cam, cam.Transform, true);
        var points = RandomPoints(7);
        cc.FitByMove(Forward, top, bottom, left, right, points);
        var fz = Forward;
        var fx = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fz));
        var fy = Vector3.Cross(fz, fx);
        float h = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad), w = h * cam.Aspect;
        // The camera's position is not subtracted: it would shift all the values compared below by
        // the same amount and pick the same extremes. The order matches the points, so an index
        // found here is valid there.
        var local = points.Select(p => new Vector3(Vector3.Dot(p, fx), Vector3.Dot(p, fy), Vector3.Dot(p, fz))).ToList();
        var topP = points[local.IndexOf(local.MaxBy(p => p.Y - h * p.Z))];
        var bottomP = points[local.IndexOf(local.MinBy(p => p.Y + h * p.Z))];
        var leftP = points[local.IndexOf(local.MinBy(p => p.X + w * p.Z))];
        var rightP = points[local.IndexOf(local.MaxBy(p => p.X - w * p.Z))];
        const float tol = 2e-3f;
        // Margins are shares of the whole screen, which spans 2 in these coordinates: a top margin
        // of 0.1 puts the line at 1 - 0.2 = 0.8, a bottom one of 0.2 at -0.6.
        bool verticalTight = MathF.Abs(Project(cam, cc.PositionGoal, fz, topP).Y - (1 - 2 * top)) < tol
            && MathF.Abs(Project(cam, cc.PositionGoal, fz, bottomP).Y - (-1 + 2 * bottom)) < tol;
        bool horizontalTight = MathF.Abs(Project(cam, cc.PositionGoal, fz, rightP).X - (1 - 2 * right)) < tol
            && MathF.Abs(Project(cam, cc.PositionGoal, fz, leftP).X - (-1 + 2 * left)) < tol;
        Assert.True(verticalTight || horizontalTight);
    }

    [Fact]
    public void Fit_of_no_points_keeps_the_camera_where_it_is()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(1, 2, 3);
        var cc = new CameraController(cam, cam.Transform, true);
        cc.FitByMove(Vector3.UnitZ, 0.1f, 0.1f, 0.1f, 0.1f, []);
        Assert.Equal(new Vector3(1, 2, 3), cc.PositionGoal);
    }

    [Fact]
    public void A_zero_step_changes_nothing_and_converge_jumps_to_the_goals()
    {
        var cam = MakeCamera(fov: 40f);
        var cc = new CameraController(cam, cam.Transform, true);
        cc.PositionGoal = new Vector3(0, 10, -20);
        cc.TargetGoal = new Vector3(0, 9, -19);
        cc.FieldOfViewGoal = 25f;
        cc.Stiffness = 2f;
        cc.ManualUpdate(0f);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);
        cc.Converge();
        Assert.Equal(new Vector3(0, 10, -20), cam.Transform.Position);
        Assert.Equal(25f, cam.FieldOfView);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Easing_moves_a_fraction_of_the_way_each_step()
    {
        var cam = MakeCamera(fov: 40f);
        var cc = new CameraController(cam, cam.Transform, true);
        cc.PositionGoal = new Vector3(10, 0, 0);
        cc.TargetGoal = new Vector3(10, 0, 1);
        cc.FieldOfViewGoal = 20f;
        cc.Stiffness = 2f;
        // The step covers stiffness × time = 2 × 0.1 = 0.2 of the way: 0 to 10 gives 2, and 40 to
        // 20 gives 36. An exponential ease would give about 1.81 and fail.
        cc.ManualUpdate(0.1f);
        Assert.Equal(2f, cam.Transform.Position.X, 4);
        Assert.Equal(36f, cam.FieldOfView, 3);
    }

    /// <summary>
    /// The values for 14, 15 and 24 fit (width - 13) / 2. At 13 and below 1 is expected, not 0, so
    /// the term drops just above 13; 40 gives the same as 24.
    /// </summary>
    [Theory]
    [InlineData(13f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(14f, 0.5f)]
    [InlineData(24f, 5.5f)]
    [InlineData(40f, 5.5f)]
    [InlineData(8f, 1f)]
    public void Width_term_of_the_camera_points(float width, float expected)
    {
        Assert.Equal(expected, Main.WidthTerm(width), 5);
    }
}
