using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

namespace Nubrak;

/// <summary>
/// A camera rig that fits a set of world points into the screen margins by moving the camera
/// along a fixed viewing direction (never turning it for the fit), and eases the real camera
/// toward that goal once per frame. All arithmetic is single precision.
/// </summary>
public sealed class CameraController
{
    private readonly Transform controlTransform;
    private readonly Camera camera;
    private Vector3 position;
    private Vector3 target;
    private Vector3 upVector;
    private readonly List<Vector3> tmpPoints = new();
    private readonly bool processFov;

    /// <summary>Eases <paramref name="camera"/> toward its goals, which start at its current place; <paramref name="processFov"/> eases its field of view too.</summary>
    public CameraController(Camera camera, Transform controlTransform, bool processFov)
    {
        this.camera = camera;
        this.controlTransform = controlTransform;
        this.processFov = processFov;
        var t = camera.Transform;
        PositionGoal = position = t.Position;
        TargetGoal = target = t.Position + t.Forward;
        UpVectorGoal = upVector = t.Up;
        FieldOfViewGoal = camera.FieldOfView;
        Stiffness = 1f;
    }

    /// <summary>Where the camera should be.</summary>
    public Vector3 PositionGoal { get; set; }
    /// <summary>The point the camera should look at.</summary>
    public Vector3 TargetGoal { get; set; }
    /// <summary>Vertical field of view to ease toward, degrees.</summary>
    public float FieldOfViewGoal { get; set; }
    /// <summary>Easing rate per second.</summary>
    public float Stiffness { get; set; }
    /// <summary>The camera's up direction to ease toward.</summary>
    public Vector3 UpVectorGoal { get; set; }

    /// <summary>Current eased values (for tests and tools).</summary>
    public Vector3 Position => position;

    /// <summary>
    /// Sets the goals so that every point lies inside the margins (fractions of the screen height
    /// for top/bottom, of the width for left/right), looking along <paramref name="forward"/>.
    /// The tighter direction is met exactly; the other keeps slack.
    /// </summary>
    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, List<Vector3> points)
    {
        var origin = camera.Transform.Position;
        var fz = forward.Normalized();
        var fx = Vector3.Cross(Vector3.UnitY, fz).Normalized();
        var fy = Vector3.Cross(fz, fx);

        float h = MathF.Tan(camera.FieldOfView * 0.5f * 0.017453292f);
        float w = h * camera.Aspect;

        Vector3 top = default, bottom = default, left = default, right = default;
        float bestTop = 0f, bestBottom = 0f, bestLeft = 0f, bestRight = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i] - origin;
            var p = new Vector3(Vector3.Dot(d, fx), Vector3.Dot(d, fy), Vector3.Dot(d, fz));
            float vt = p.Y - h * p.Z, vb = p.Y + h * p.Z, vl = p.X + w * p.Z, vr = p.X - w * p.Z;
            if (i == 0 || vt > bestTop) { bestTop = vt; top = p; }
            if (i == 0 || vb < bestBottom) { bestBottom = vb; bottom = p; }
            if (i == 0 || vl < bestLeft) { bestLeft = vl; left = p; }
            if (i == 0 || vr > bestRight) { bestRight = vr; right = p; }
        }

        float kT = (1f - 2f * topMargin) * h;
        float kB = (2f * bottomMargin - 1f) * h;
        float kL = (2f * leftMargin - 1f) * w;
        float kR = (1f - 2f * rightMargin) * w;
        float cT = top.Y - kT * top.Z;
        float cB = bottom.Y - kB * bottom.Z;
        float cL = left.X - kL * left.Z;
        float cR = right.X - kR * right.Z;
        float y = (kB * cT - kT * cB) / (kB - kT);
        float z1 = (cT - cB) / (kB - kT);
        float x = (kL * cR - kR * cL) / (kL - kR);
        float z2 = (cR - cL) / (kL - kR);
        float z = MathF.Min(z1, z2);

        PositionGoal = origin + fx * x + fy * y + fz * z;
        TargetGoal = PositionGoal + forward;
    }

    /// <summary>Sets the goals so that a sphere fills the room between the top and bottom margins.</summary>
    public void FitByMoveSphere(Vector3 forward, Vector3 center, float radius, float topMargin, float bottomMargin)
    {
        tmpPoints.Clear();
        float h = MathF.Tan(camera.FieldOfView * 0.5f * 0.017453292f);
        float r = radius / (1f - bottomMargin - topMargin);
        float distance = MathF.Max(r / h, radius / (h * camera.Aspect));
        var fz = forward.Normalized();
        var fx = Vector3.Cross(Vector3.UnitY, fz).Normalized();
        var fy = Vector3.Cross(fz, fx);
        float up = (topMargin - bottomMargin) * r;
        TargetGoal = center + fy * up;
        PositionGoal = center + fy * up - fz * distance;
    }

    /// <summary>One easing step of <paramref name="deltaTime"/> seconds.</summary>
    public void ManualUpdate(float deltaTime) => UpdateInterpolation(deltaTime);

    /// <summary>Jumps to the goals at once.</summary>
    public void Converge()
    {
        position = PositionGoal;
        target = TargetGoal;
        upVector = UpVectorGoal;
        camera.FieldOfView = FieldOfViewGoal;
        controlTransform.Position = position;
        controlTransform.LookAt(target, Vector3.UnitY);
    }

    private void UpdateInterpolation(float dt)
    {
        float s = Stiffness;
        var v = target - position;
        position += (PositionGoal - position) * dt * s;
        var g = TargetGoal - PositionGoal;
        float m1 = v.Length(), m2 = g.Length();
        var dir = m1 > 0f ? v / m1 : Vector3.Zero;
        if (m1 > 0f && m2 > 0f)
        {
            var arc = MathUtil.FromToRotation(v / m1, g / m2);
            var q = Quaternion.Slerp(Quaternion.Identity, arc, Math.Clamp(s * dt, 0f, 1f));
            dir = Vector3.Transform(v / m1, q);
        }
        dir = dir.Normalized();
        target = position + dir * (m1 + (m2 - m1) * dt * s);
        upVector += (UpVectorGoal - upVector) * dt * s;
        controlTransform.Position = position;
        controlTransform.LookAt(target, upVector);
        if (processFov) camera.FieldOfView += s * ((FieldOfViewGoal - camera.FieldOfView) * dt);
    }
}
