using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Nubrak;
using Material = Doubleroll.Engine.Rendering.Material;

/// <summary>
/// Builds a level's road from the <see cref="RoadPoint"/> objects under <c>pointsRoot</c>: a centre
/// curve and a width profile of quadratic B-spline segments (one per point), and from them the
/// floor slab and the two low edge walls as meshes with colliders (the walls' colliders stand
/// <see cref="WallColliderHeight"/> high, above any ball's centre). During play it answers the
/// road query (<see cref="GetRoadVectors"/>) for the ball's position every physics step.
/// Life cycle: control points only → <see cref="Generate"/> (level start; curves, meshes, markers
/// hidden) → queries; a second <see cref="Generate"/> rebuilds and reuses the renderers.
/// Main thread only. The vertices are world positions: the road's own object is expected at the
/// world origin without rotation or scaling.
/// </summary>
public sealed partial class RoadGenerator : Component
{
    // Set in the level template.
    [SerializeField] private Transform? pointsRoot;
    [SerializeField] private int division = 16;
    [SerializeField] private float sideHeight = 0.24f;
    [SerializeField] private float uScale = 0.07692308f;
    [SerializeField] private float vScale = 0.02f;
    [SerializeField] private float thickness = 10f;
    [SerializeField] private Material? floorMaterial;
    [SerializeField] private Material? sideMaterial;
    [SerializeField] private PhysicsMaterial? physicMaterial;
    [SerializeField] private MeshRenderer? floorRenderer;
    [SerializeField] private MeshRenderer? leftSideRenderer;
    [SerializeField] private MeshRenderer? rightSideRenderer;

    // Built by Generate; segment k is centred at t = k and belongs to the k-th collected point.
    private List<QuadraticBSpline3>? routeCurves;
    private List<QuadraticBSpline>? widthCurves;

    // Per segment: the middle point and how far from it the segment reaches plus its widest
    // width, so the query skips segments that cannot be within one road width of the position.
    private System.Numerics.Vector4[] _segmentReach = [];

    // Meshes this generator made; released when they are replaced or the generator goes.
    private readonly List<Mesh> _generatedMeshes = new();

    /// <summary>Root under which the control points are collected (depth first, in child order).</summary>
    public Transform? PointsRoot { get => pointsRoot; set => pointsRoot = value; }

    /// <summary>Drawing material of the floor slab, given to the renderer <see cref="Generate"/> creates.</summary>
    public Material? FloorMaterial { get => floorMaterial; set => floorMaterial = value; }
    /// <summary>Drawing material of both walls, given to the renderers <see cref="Generate"/> creates.</summary>
    public Material? SideMaterial { get => sideMaterial; set => sideMaterial = value; }

    /// <summary>Physics material of the three colliders; without one no colliders are made.</summary>
    public PhysicsMaterial? PhysicMaterial { get => physicMaterial; set => physicMaterial = value; }

    /// <summary>Renderer of the floor slab: preset in the template or created by <see cref="Generate"/>.</summary>
    public MeshRenderer? FloorRenderer { get => floorRenderer; set => floorRenderer = value; }
    /// <summary>Renderer of the left wall: preset in the template or created by <see cref="Generate"/>.</summary>
    public MeshRenderer? LeftSideRenderer { get => leftSideRenderer; set => leftSideRenderer = value; }
    /// <summary>Renderer of the right wall: preset in the template or created by <see cref="Generate"/>.</summary>
    public MeshRenderer? RightSideRenderer { get => rightSideRenderer; set => rightSideRenderer = value; }

    /// <summary>Centre-line segments in road order; null before the first <see cref="Generate"/>.</summary>
    public IReadOnlyList<QuadraticBSpline3>? RouteCurves => routeCurves;

    /// <summary>Width segments in road order; null before the first <see cref="Generate"/>.</summary>
    public IReadOnlyList<QuadraticBSpline>? WidthCurves => widthCurves;

    /// <summary>
    /// Builds the curves and the three meshes from the collected points, then hides the points
    /// root when <paramref name="deactiveSrcPoints"/>. With fewer than two points (or a division
    /// below 1) it logs an error naming this object and builds nothing, so the road query keeps
    /// answering false and the caller's fixed road frame stays in force.
    /// </summary>
    public void Generate(bool deactiveSrcPoints)
    {
        var points = new List<RoadPoint>();
        if (pointsRoot is not null) CollectRoadPoints(points, pointsRoot);
        routeCurves = new List<QuadraticBSpline3>();
        widthCurves = new List<QuadraticBSpline>();
        _segmentReach = [];

        int n = points.Count;
        if (n < 2)
        {
            Log.Exception(new InvalidOperationException(
                $"RoadGenerator: road \"{Transform.Path}\" has {n} road point(s) under {(pointsRoot is null ? "no points root" : $"\"{pointsRoot.Path}\"")}; at least 2 are needed, no road built"));
            return;
        }
        if (division < 1)
        {
            Log.Exception(new InvalidOperationException(
                $"RoadGenerator: road \"{Transform.Path}\" has division {division}; at least 1 is needed, no road built"));
            return;
        }

        // The vertices are world positions under identity local transforms: a moved, turned or
        // scaled road object would draw and collide its meshes away from the curve it answers for.
        if (Transform.LocalToWorld != System.Numerics.Matrix4x4.Identity)
            Log.Warning($"RoadGenerator: road \"{Transform.Path}\" is not at the world origin without rotation or scale; its meshes will not lie on its curve");

        // Mirrored ends make the curve pass through the first and the last point.
        for (int i = 0; i < n; i++)
        {
            var p = points[i].Position;
            float w = points[i].Width;
            var pPrev = i > 0 ? points[i - 1].Position : 2f * p - points[1].Position;
            var pNext = i < n - 1 ? points[i + 1].Position : 2f * p - points[n - 2].Position;
            float wPrev = i > 0 ? points[i - 1].Width : 2f * w - points[1].Width;
            float wNext = i < n - 1 ? points[i + 1].Width : 2f * w - points[n - 2].Width;
            var route = new QuadraticBSpline3(pPrev, p, pNext, i);
            var widthCurve = new QuadraticBSpline(wPrev, w, wNext, i);
            points[i].SetCurves(route, widthCurve);
            routeCurves.Add(route);
            widthCurves.Add(widthCurve);
        }

        ComputeSegmentReach();

        var oldMeshes = _generatedMeshes.ToArray();
        _generatedMeshes.Clear();

        floorRenderer = GenerateMesh(floorRenderer, "GeneratedFloor", floorMaterial, points, division, false, false,
            0f, thickness, new System.Numerics.Vector3(0f, -thickness / 2f, 0f), physicMaterial, uScale, vScale);
        Track(floorRenderer);
        floorRenderer.Transform.SetParent(Transform, false);

        leftSideRenderer = GenerateMesh(leftSideRenderer, "GeneratedSideLeft", sideMaterial, points, division, true, true,
            WallWidth, sideHeight, new System.Numerics.Vector3(WallInset, sideHeight / 2f, 0f), physicMaterial, uScale, vScale,
            WallColliderHeight, out var leftCollider);
        Track(leftSideRenderer);
        if (leftCollider is not null) _generatedMeshes.Add(leftCollider);
        leftSideRenderer.Transform.SetParent(floorRenderer.Transform, false);

        rightSideRenderer = GenerateMesh(rightSideRenderer, "GeneratedSideRight", sideMaterial, points, division, true, false,
            WallWidth, sideHeight, new System.Numerics.Vector3(-WallInset, sideHeight / 2f, 0f), physicMaterial, uScale, vScale,
            WallColliderHeight, out var rightCollider);
        Track(rightSideRenderer);
        if (rightCollider is not null) _generatedMeshes.Add(rightCollider);
        rightSideRenderer.Transform.SetParent(floorRenderer.Transform, false);

        foreach (var old in oldMeshes) old.Dispose();

        if (deactiveSrcPoints && pointsRoot is not null) pointsRoot.SceneObject.SetActive(false);
    }

    // The wall is 0.52 wide and its centre 0.2795 inside the road edge: its outer face stands
    // 0.0195 inside the edge, so the ball meets the wall before it could roll off the slab.
    private const float WallWidth = 0.52f;
    private const float WallInset = 0.2795f;

    /// <summary>
    /// Height of what a ball meets at the road's edge. The kerb is drawn low (<c>sideHeight</c>), but
    /// a kerb a quarter of a small ball's diameter high was climbed by a slow drag and launched a
    /// flick off its top edge, over it or not depending on the frame rate. The wall the ball meets
    /// stands above the centre of the largest ball (radius 1.5), so its contact only ever pushes
    /// sideways.
    /// </summary>
    internal const float WallColliderHeight = 4f;

    private void Track(MeshRenderer renderer)
    {
        if (renderer.Mesh is { } mesh) _generatedMeshes.Add(mesh);
    }

    /// <summary>
    /// Appends the <see cref="RoadPoint"/>s below <paramref name="node"/> in depth-first pre-order;
    /// a child whose own active flag is off is skipped with its whole subtree. The node itself is
    /// never a candidate.
    /// </summary>
    internal static void CollectRoadPoints(List<RoadPoint> pointsOut, Transform node)
    {
        for (int c = 0; c < node.ChildCount; c++)
        {
            var child = node.GetChild(c);
            if (!child.SceneObject.ActiveSelf) continue;
            var point = child.SceneObject.GetComponent<RoadPoint>();
            if (point is not null) pointsOut.Add(point);
            if (child.ChildCount > 0) CollectRoadPoints(pointsOut, child);
        }
    }

    /// <summary>Releases the meshes this generator made.</summary>
    protected override void OnDestroy()
    {
        foreach (var mesh in _generatedMeshes) mesh.Dispose();
        _generatedMeshes.Clear();
    }
}
