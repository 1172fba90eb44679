/*
 * Start clones the template into a fixed array of inactive children, and Play cycles through that
 * array so effects can overlap without new copies being made. OnDisable hides the copies, and
 * OnDestroy destroys them.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>A pool of particle-effect copies played in turn.</summary>
public sealed class CoinGetEffectManager : Component
{
    [SerializeField] private ParticleEffect? _effectTemplate = null;
    [SerializeField] private int _count = 0;
    private ParticleEffect[]? _instances;
    private int _nextIndex;

    /// <inheritdoc/>
    protected override void Start()
    {
        // A negative count is treated as zero, giving an empty pool on which Play would throw.
        _instances = new ParticleEffect[Math.Max(0, _count)];
        for (int i = 0; i < _instances.Length; i++)
        {
            var copy = EngineObject.Instantiate(_effectTemplate!, Transform);
            copy.SceneObject.Name += "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.SceneObject.SetActive(false);
            _instances[i] = copy;
        }
    }

    /// <summary>Plays the next copy at a world position; the pool must not be empty.</summary>
    public void Play(Vector3 worldPosition)
    {
        var e = _instances![_nextIndex];
        // Copies are inactive after Start or OnDisable, so each is switched on before it plays.
        e.SceneObject.SetActive(true);
        e.Transform.Position = worldPosition;
        // A reused copy may still hold particles from its previous turn.
        e.Clear();
        e.Simulate(0f);
        e.Play();
        // With three copies the index runs 0, 1, 2, 0, so a fourth call restarts the oldest.
        _nextIndex = (_nextIndex + 1) % _instances.Length;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_instances is null) return;
        foreach (var e in _instances)
            if (EngineObject.IsAlive(e)) e.SceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_instances is null) return;
        foreach (var e in _instances)
            if (EngineObject.IsAlive(e)) EngineObject.Destroy(e.SceneObject);
        _instances = null;
    }
}
