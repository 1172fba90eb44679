/*
 * Frames the ball and the road: collects world points to keep in view, tilts the view down from
 * the road's forward axis, and hands both to the camera controller, which eases toward the fit.
 * The axes come from the level manager's current road frame, so that must be set first.
 * InstantiateLevel passes a zero deltaTime and then converges the controller.
 */
using System.Numerics;
using Doubleroll.Engine;

public sealed partial class Main
{
    private readonly List<Vector3> _cameraPoints = new(12);

    /// <summary>Half-width of the ball's side points: 1 up to a width of 13, then (min(w, 24) − 13) / 2.</summary>
    internal static float WidthTerm(float roadWidth) => roadWidth > 13f ? (MathF.Min(roadWidth, 24f) - 13f) * 0.5f : 1f;

    /// <summary>Chooses the viewing direction, points, field of view, clip planes and stiffness for the frame, then eases the camera.</summary>
    private void UpdateCamera(PlayerObj player, float deltaTime)
    {
        var lm = _levelManager;
        var cc = _cameraController;
        if (lm is null || cc is null || _mainCamera is null) return;
        var x = lm.RoadXAxis;
        var y = lm.RoadYAxis;
        var z = lm.RoadZAxis;
        var c = lm.RoadCenter;
        var v = player.ViewPosition;

        float d = WidthTerm(lm.RoadWidth);
        float factor = Config.CameraCurvatureFactor;
        if (factor > 0f)
        {
            // Exponential easing keeps the blend independent of frame rate: a product of 0.1
            // closes about 9.5% of the gap, and a zero deltaTime changes nothing.
            _curvature += (lm.RoadCurvature - _curvature) * (1f - MathF.Exp(-_curvatureBlend * deltaTime));
            d += factor * _curvature;
        }
        else
        {
            d += 5f * lm.RoadCurvature;
        }

        var points = _cameraPoints;
        points.Clear();
        float stiffness, fov, tilt, near;
        if (player.Dead)
        {
            points.Add(c);
            // After death the side points stay at least 5 from the ball, even on a narrow road.
            d = MathF.Max(d, 5f);
            stiffness = 4f; fov = 25f; tilt = 15f; near = 20f;
        }
        else if (player.BeyondGoalLine)
        {
            // Past the goal line the points follow the ball instead of the road centre.
            points.Add(v + 30f * z);
            points.Add(v - 5f * x);
            points.Add(v + 5f * x);
            stiffness = 2f; fov = 46.3f; tilt = 24.87f; near = 5f;
        }
        else
        {
            points.Add(c - 5f * x);
            points.Add(c + 5f * x);
            points.Add(v + _lookAheadDistance * z);
            stiffness = 2f; fov = 25f; tilt = 15f; near = 20f;
        }
        points.Add(v - d * x);
        points.Add(v + d * x);
        points.Add(v - 2f * y);
        points.Add(v + 2f * y);
        points.Add(v - 2f * z);
        points.Add(v + 2f * z);

        cc.Stiffness = stiffness;
        float a = tilt * MathUtil.Deg2Rad;
        // A tilt of 15 degrees gives about 0.97 z - 0.26 y, so the camera looks ahead and down.
        var forward = MathF.Cos(a) * z - MathF.Sin(a) * y;
        cc.FitByMove(forward, _cameraTopMargin, _cameraBottomMargin, _cameraLeftMargin, _cameraRightMargin, points);
        cc.FieldOfViewGoal = fov;
        _mainCamera.NearClipPlane = near;
        _mainCamera.FarClipPlane = 650f;
        // When disabled, the goals above are still set but the camera is not moved.
        if (!_cameraControllDisabled)
        {
            cc.ManualUpdate(deltaTime);
            // A merge's kick rides on top of the fitted place; the controller keeps its own position.
            if (_feedback is not null)
            {
                var t = _mainCamera.Transform;
                t.Position += _feedback.CameraKickOffset(t.Forward, t.Up);
            }
        }
    }
}
