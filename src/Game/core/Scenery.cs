using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>
/// The world around the road: a sea that stretches to the horizon under every level (a large
/// plane at the balls' sea level that follows the camera across, so its edge is never seen; the
/// fog, which matches the sky's horizon, hides where it ends), and the road's start line
/// and goal markings, placed on the level's road material when a level is built. Only draws; no
/// collider. Main thread only.
/// </summary>
public sealed class Scenery : Component
{
    private const float SeaSize = 2400f;

    [SerializeField] private Material? _seaMaterial = null;
    [SerializeField] private Camera? _camera = null;

    private SceneObject? _sea;
    private Mesh? _seaMesh;
    private LevelManager? _level;
    private float _seaY = Ball.SeaLevel;

    /// <summary>The sea's material; null until wired.</summary>
    public Material? SeaMaterial { get => _seaMaterial; set => _seaMaterial = value; }
    /// <summary>The camera the sea follows; null until wired.</summary>
    public Camera? Camera { get => _camera; set => _camera = value; }

    /// <summary>Follows the level: called by the game controller every frame.</summary>
    public void ManualUpdate(LevelManager? level, RoadProgress? progress)
    {
        if (level is null) return;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _seaY = Ball.SeaLevel;
            EnsureSea();
            PlaceMarks(level, progress);
        }
        if (_sea is null) return;
        var c = _camera is not null ? _camera.Transform.Position : level.RoadCenter;
        _sea.Transform.Position = new Vector3(c.X, _seaY, c.Z);
    }

    private void EnsureSea()
    {
        if (_sea is not null || _seaMaterial is null) return;
        _seaMesh = MeshPrimitives.Plane(SeaSize, SeaSize);
        _sea = new SceneObject("Sea", SceneObject);
        var r = _sea.AddComponent<MeshRenderer>();
        r.Mesh = _seaMesh;
        r.Material = _seaMaterial;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        // Most of the sea in view lies under the road: drawn last, that part is never shaded.
        r.Background = true;
    }

    /// <summary>Writes the start and the goal, in world units along the road, on the road material the level draws with.</summary>
    private static void PlaceMarks(LevelManager level, RoadProgress? progress)
    {
        var material = level.RoadGenerator?.FloorRenderer?.Material;
        if (material is null || material.Pattern != MaterialPattern.Road) return;
        if (progress is null || level.Goal is null)
        {
            material.Marks = Vector4.Zero;
            return;
        }
        float scale = material.PatternScale.Y;
        material.Marks = new Vector4(progress.StartV * scale, progress.GoalV * scale, 1f, 0f);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _seaMesh?.Dispose();
        _seaMesh = null;
    }
}
