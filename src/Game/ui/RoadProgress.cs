using System.Numerics;
using Doubleroll.Engine.Rendering;

/// <summary>
/// Distance along a level's road, read from the floor mesh the road generator built: each ring's
/// two top corners give a point of the surface's centre line and its texture v, which grows with
/// the distance travelled (bridges' gaps included). Answers how far along a position is, as v or
/// as the fraction from the start to the goal. Built once per level; <see cref="Locate"/> searches
/// near the last answer first, so the per-frame call is cheap and allocates nothing.
/// </summary>
public sealed class RoadProgress
{
    private const int RingSize = 8;
    private const int Window = 24;

    private readonly Vector3[] _centres;
    private readonly float[] _v;
    private int _last;

    private RoadProgress(Vector3[] centres, float[] v)
    {
        _centres = centres;
        _v = v;
    }

    /// <summary>Rings found on the mesh.</summary>
    public int Count => _centres.Length;

    /// <summary>v at the start and the goal, set by <see cref="SetEnds"/>.</summary>
    public float StartV { get; private set; }
    /// <summary>v at the goal, set by <see cref="SetEnds"/>.</summary>
    public float GoalV { get; private set; }

    /// <summary>
    /// Reads the rings of a floor mesh (8 vertices a ring, the first two its top corners, caps
    /// after the rings). <paramref name="model"/> takes the mesh to world space. Null when the
    /// mesh has no ring.
    /// </summary>
    public static RoadProgress? FromFloorMesh(Mesh? mesh, in Matrix4x4 model)
    {
        if (mesh is null || mesh.IsDisposed) return null;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var normals = mesh.Normals;
        if (uv.Length != vertices.Length || normals.Length != vertices.Length) return null;
        var centres = new List<Vector3>(vertices.Length / RingSize);
        var vs = new List<float>(vertices.Length / RingSize);
        for (int i = 0; i + 1 < vertices.Length; i += RingSize)
        {
            // Rings: two top corners with one up normal and one v; the caps after them break the pattern.
            if (i + RingSize > vertices.Length || normals[i] != normals[i + 1] || uv[i].Y != uv[i + 1].Y || uv[i].X >= uv[i + 1].X) break;
            centres.Add(Vector3.Transform((vertices[i] + vertices[i + 1]) * 0.5f, model));
            vs.Add(uv[i].Y);
        }
        return centres.Count == 0 ? null : new RoadProgress(centres.ToArray(), vs.ToArray());
    }

    /// <summary>Fixes the start and the goal of the progress, from their positions.</summary>
    public void SetEnds(Vector3 start, Vector3 goal)
    {
        StartV = _v[FullSearch(start)];
        GoalV = _v[FullSearch(goal)];
        _last = FullSearch(start);
    }

    /// <summary>v of the ring nearest <paramref name="position"/>, searched near the last answer, all rings when that fails.</summary>
    public float Locate(Vector3 position)
    {
        int lo = Math.Max(0, _last - Window), hi = Math.Min(_centres.Length - 1, _last + Window);
        int best = _last;
        float bestD = float.MaxValue;
        for (int i = lo; i <= hi; i++)
        {
            float d = Vector3.DistanceSquared(_centres[i], position);
            if (d < bestD) { bestD = d; best = i; }
        }
        // At the window's edge the ball may have moved past it (or jumped: a rebuild, a bridge).
        if (best == lo || best == hi) best = FullSearch(position);
        _last = best;
        return _v[best];
    }

    /// <summary>0 at the start, 1 at the goal, clamped; 0 when both are at the same place.</summary>
    public float Fraction(Vector3 position)
    {
        float span = GoalV - StartV;
        if (!(MathF.Abs(span) > 1e-6f)) return 0f;
        return Math.Clamp((Locate(position) - StartV) / span, 0f, 1f);
    }

    private int FullSearch(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _centres.Length; i++)
        {
            float d = Vector3.DistanceSquared(_centres[i], position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
