using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Nubrak;

/// <summary>
/// Root component of a level template: finds the player's ball, the goal and the numbered balls,
/// builds the road, swaps in the rendering version's materials, and in each fixed step works out
/// the road frame at the ball and steps the balls. Main thread only.
/// </summary>
public sealed class LevelManager : Component
{
    private static readonly string[] BallMaterialNames = ["2", "4", "8", "16", "32", "64", "128", "256", "512", "1024", "2048"];

    [SerializeField] private RoadGenerator? roadGenerator = null;
    // The level's targets for stars (see LevelStars): the number to arrive with for two stars and for three.
    [SerializeField] private int par = 0;
    [SerializeField] private int best = 0;

    private float _averageSpeed;
    private Vector3 _previousPosition;
    private bool _stuckErrorThrown;
    private RoadFrame _roadFrame = RoadFrame.Straight(0f, 0f);

    /// <summary>The player's ball, or null before the level is built.</summary>
    public PlayerObj? PlayerObj { get; private set; }
    /// <summary>The level's goal, or null before the level is built.</summary>
    public Goal? Goal { get; private set; }
    /// <summary>The numbered balls of the level.</summary>
    public Numbes[] Numbers { get; private set; } = [];
    /// <summary>Across the road at the player's ball, to the right (see <see cref="RoadFrame"/>).</summary>
    public Vector3 RoadXAxis => _roadFrame.XAxis;
    /// <summary>Up from the road at the player's ball.</summary>
    public Vector3 RoadYAxis => _roadFrame.YAxis;
    /// <summary>Along the road at the player's ball.</summary>
    public Vector3 RoadZAxis => _roadFrame.ZAxis;
    /// <summary>The road's centre nearest the player's ball (world units).</summary>
    public Vector3 RoadCenter => _roadFrame.Center;
    /// <summary>The road's width at the player's ball (world units).</summary>
    public float RoadWidth => _roadFrame.Width;
    /// <summary>The road's curvature at the player's ball.</summary>
    public float RoadCurvature => _roadFrame.Curvature;
    /// <summary>The level's road, or null when it has none.</summary>
    public RoadGenerator? RoadGenerator => roadGenerator;

    /// <summary>Number to reach the goal with for two stars (0: the level has none).</summary>
    public int Par => par;

    /// <summary>Number to reach the goal with for three stars (0: the level has none).</summary>
    public int Best => best;

    /// <summary>Stars a win with <paramref name="number"/> earns on this level.</summary>
    public int StarsFor(int number) => LevelStars.Rate(number, par, best);

    /// <summary>Called once right after the level is instantiated.</summary>
    public void ManualStart(Dictionary<string, Material>? materialDictionary, List<Mesh> ballMeshes)
    {
        Goal = SceneObject.GetComponentInChildren<Goal>();
        PlayerObj = SceneObject.GetComponentInChildren<PlayerObj>();
        if (PlayerObj is not null)
        {
            PlayerObj.ManualStart(Transform, Goal);
            _previousPosition = PlayerObj.Position;
        }
        _stuckErrorThrown = false;
        _averageSpeed = PlayerObj?.TargetSpeed ?? 0f;

        List<Material>? ballMaterials = null;
        if (materialDictionary is not null)
        {
            ballMaterials = new List<Material>(BallMaterialNames.Length);
            foreach (var name in BallMaterialNames)
            {
                if (!materialDictionary.TryGetValue(name, out var m)) { ballMaterials = null; break; }
                ballMaterials.Add(m);
            }
        }

        Numbers = SceneObject.GetComponentsInChildren<Numbes>();
        foreach (var n in Numbers)
        {
            n.ManualStart();
            if (ballMaterials is not null) n.ReplaceMaterials(ballMaterials);
            n.SetMeshes(ballMeshes);
        }

        roadGenerator?.Generate(true);

        var ball = PlayerObj?.Position ?? Vector3.Zero;
        _roadFrame = RoadFrame.Straight(ball.Y, ball.Z);
        UpdateRoadVectors();
        ReplaceMaterials(materialDictionary);
    }

    /// <summary>Applies a ball-mass tuning version to every ball.</summary>
    public void ApplyMassSettings(int massSettingVersion)
    {
        Log.Message("MassSettings Applied: " + massSettingVersion);
        PlayerObj?.ApplyMassSettings(massSettingVersion);
        foreach (var n in Numbers) n.ApplyMassSettings(massSettingVersion);
    }

    private void ReplaceMaterials(Dictionary<string, Material>? materialDictionary)
    {
        if (materialDictionary is null) return;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not null && materialDictionary.TryGetValue(r.Material.Name, out var m)) r.Material = m;
        }
    }

    private void UpdateRoadVectors()
    {
        if (PlayerObj is null || PlayerObj.IsDestroyed) return;
        var ball = PlayerObj.Position;
        if (roadGenerator is null)
        {
            _roadFrame = RoadFrame.Straight(5f, ball.Z);
            return;
        }
        // No road near the ball: the last frame stays.
        if (roadGenerator.GetRoadVectors(out var x, out var y, out var z, out var center, out var width, out var curvature, ball))
            _roadFrame = new RoadFrame(x, y, z, center, width, curvature);
    }

    /// <summary>One fixed step: the road frame, the player's ball, the stuck watch, the numbered balls.</summary>
    public void ManualFixedUpdate(float fixedDeltaTime, InputHandlerRect input)
    {
        UpdateRoadVectors();
        var p = PlayerObj;
        if (p is not null && !p.IsDestroyed)
        {
            p.ManualFixedUpdate(fixedDeltaTime, input, RoadCenter, RoadXAxis, RoadYAxis, RoadZAxis);
            if (!p.Cleared)
            {
                var pos = p.Position;
                var velocity = (pos - _previousPosition) / fixedDeltaTime;
                _previousPosition = pos;
                _averageSpeed = MathUtil.Lerp(_averageSpeed, velocity.Length(), fixedDeltaTime);
                if (!_stuckErrorThrown && _averageSpeed < 0.2f * p.TargetSpeed)
                {
                    _stuckErrorThrown = true;
                    Log.Exception(new Exception("PlayerObjStuck: " + SceneObject.Name));
                }
            }
        }
        foreach (var n in Numbers)
            if (EngineObject.IsAlive(n)) n.ManualFixedUpdate(fixedDeltaTime);
    }
}
