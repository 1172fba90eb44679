using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

/// <summary>
/// A numbered ball placed on the road by the level template. It rolls and floats like any ball;
/// meeting the player's ball of its number it is swallowed, meeting another numbered ball of its
/// number one of the two absorbs the other: it doubles at once and, when the other has flown into
/// it (0.1 s), grows by 0.2, shows the new number's look and label and jumps forward. It bounces off
/// the goal's "Clear" zones; traps do not hurt it. Main thread only.
/// </summary>
public sealed class Numbes : Ball
{
    private const float WaterDensity = 0.001f;
    private const string LabelPrefix = "num_";

    [SerializeField] private List<Material> _balls = new();
    [SerializeField] private List<Sprite> _sprites = new();
    [SerializeField] private int _index = 2;
    [SerializeField] private SpriteRenderer? _spriteRenderer = null;
    [SerializeField] private List<Mesh> _ballMeshes = new();

    private Random _random = new(0xba11);

    /// <summary>The ball's number.</summary>
    public override int Number => _index;

    /// <summary>The camera-facing number on the ball, or null.</summary>
    public SpriteRenderer? NumberLabel => _spriteRenderer;

    /// <summary>Half the x value of the ball's own scale (the template's scale is its diameter).</summary>
    public override float Radius => Transform.LocalScale.X * 0.5f;

    /// <summary>The materials by number (the old look).</summary>
    internal IReadOnlyList<Material> Materials => _balls;

    /// <inheritdoc/>
    protected override RigidBody? GetRigidBody() => GetComponent<RigidBody>();

    /// <summary>Traps do not hurt numbered balls.</summary>
    protected override void OnDamage(Collider other) { }

    /// <summary>Replaces the materials by number (the rendering version's set).</summary>
    public void ReplaceMaterials(List<Material> materials) => _balls = materials;

    /// <summary>Sets the ball meshes by size, index 0 for 2 (the game controller's list).</summary>
    public void SetMeshes(List<Mesh> meshes) => _ballMeshes = meshes;

    /// <summary>One fixed step, while the ball is active: water and trap clock.</summary>
    public void ManualFixedUpdate(float deltaTime)
    {
        if (!IsActiveAndEnabled) return;
        ManualFixedUpdate(deltaTime, Physics.Gravity.Y, WaterDensity);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Clear") return;
        var rb = GetRigidBody();
        if (rb is null) return;
        float r1 = (float)_random.NextDouble(), r2 = (float)_random.NextDouble();
        rb.AddForce(new Vector3((r1 - 0.5f) * 10f, 20f, (r2 - 0.5f) * 10f), ForceMode.VelocityChange);
    }

    /// <summary>
    /// Absorbs <paramref name="other"/> (this ball handles the pair). The player's ball always
    /// swallows, whichever of the two handles the contact.
    /// </summary>
    public override void OnMerge(Ball other)
    {
        if (other is PlayerObj player)
        {
            player.OnMerge(this);
            return;
        }
        _index *= 2;
        OnNumberChange(Number);
        Absorb(other, Position);
    }

    /// <inheritdoc/>
    protected override void OnAbsorbArrived(Ball other)
    {
        int number = _index;
        float grown = Transform.LocalScale.X + 0.2f;
        Transform.LocalScale = new Vector3(grown);
        if (CoreServices.Instance.RemoteConfig.BallMeshVersion >= 28)
        {
            int i = Log2(number) - 1;
            if ((uint)i < (uint)_ballMeshes.Count) SetMesh28(_ballMeshes[i]);
            else Log.Exception(new InvalidOperationException($"Numbes: no ball mesh for {number} (index {i} of {_ballMeshes.Count}) on {Transform.Path}"));
        }
        else
        {
            var renderer = GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Material = FindMaterial(number);
        }
        if (_spriteRenderer is not null) _spriteRenderer.Sprite = FindSprite(number);
        GetRigidBody()?.AddForce(new Vector3(0f, 8f, 10f), ForceMode.Impulse);
        other.SceneObject.SetActive(false);
    }

    private Material? FindMaterial(int number)
    {
        string name = number.ToString(CultureInfo.InvariantCulture);
        foreach (var m in _balls)
            if (m is not null && m.Name == name) return m;
        return null;
    }

    private Sprite? FindSprite(int number)
    {
        string name = LabelPrefix + number.ToString(CultureInfo.InvariantCulture);
        foreach (var s in _sprites)
            if (s is not null && s.Name == name) return s;
        return null;
    }
}
