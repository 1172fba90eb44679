using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A burst of small camera-facing quads: on <see cref="Play"/> it emits <see cref="BurstCount"/>
/// particles from its object's position (plus <see cref="RatePerSecond"/> while it runs for
/// <see cref="Duration"/> seconds), each flying out in a cone around the object's up axis, falling
/// under <see cref="Gravity"/>, shrinking and fading over its <see cref="Lifetime"/>. Particles
/// live in world space, so moving the object does not drag them along. Time is game time
/// (scaled) unless <see cref="UseUnscaledTime"/>. States: stopped → playing (emitting) →
/// finished emitting (particles still alive, <see cref="IsPlaying"/> true) → stopped; paused by
/// <see cref="Simulate"/>. Main thread; the per-frame step allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    [SerializeField] private int _burstCount = 24;
    [SerializeField] private float _ratePerSecond;
    [SerializeField] private float _duration = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private float _lifetime = 0.9f;
    [SerializeField] private float _lifetimeVariance = 0.3f;
    [SerializeField] private float _speed = 5f;
    [SerializeField] private float _speedVariance = 2f;
    [SerializeField] private float _coneAngle = 60f;
    [SerializeField] private float _startSize = 0.25f;
    [SerializeField] private float _endSize;
    [SerializeField] private Color _startColor = new(1f, 0.86f, 0.35f);
    [SerializeField] private Color _endColor = new(1f, 0.45f, 0.25f, 0f);
    [SerializeField] private Vector3 _gravity = new(0f, -9.81f, 0f);
    [SerializeField] private float _drag = 0.5f;
    [SerializeField] private bool _playOnEnable;
    [SerializeField] private bool _useUnscaledTime;
    [SerializeField] private int _maxParticles = 256;
    [SerializeField] private uint _seed = 12345;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _burstDone;
    private bool _emitting;
    private bool _paused;
    private bool _playing;
    private uint _rng;

    /// <summary>Particles emitted at once when a play starts (and at each loop), 0 or more.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = Math.Max(0, value); }
    /// <summary>Particles emitted per second while emitting, on top of the burst; 0 or more.</summary>
    public float RatePerSecond { get => _ratePerSecond; set => _ratePerSecond = MathF.Max(0f, value); }
    /// <summary>Seconds of emission per play (per loop with <see cref="Loop"/>).</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    /// <summary>Whether emission starts over after each <see cref="Duration"/> until <see cref="Stop"/>.</summary>
    public bool Loop { get => _loop; set => _loop = value; }
    /// <summary>Seconds a particle lives (at least 0.01), ± <see cref="LifetimeVariance"/>.</summary>
    public float Lifetime { get => _lifetime; set => _lifetime = MathF.Max(0.01f, value); }
    /// <summary>Largest random change of a particle's lifetime, in seconds.</summary>
    public float LifetimeVariance { get => _lifetimeVariance; set => _lifetimeVariance = MathF.Max(0f, value); }
    /// <summary>Start speed in world units per second, ± <see cref="SpeedVariance"/>.</summary>
    public float Speed { get => _speed; set => _speed = value; }
    /// <summary>Largest random change of a particle's start speed, world units per second.</summary>
    public float SpeedVariance { get => _speedVariance; set => _speedVariance = MathF.Max(0f, value); }
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis (180: all directions).</summary>
    public float ConeAngle { get => _coneAngle; set => _coneAngle = Math.Clamp(value, 0f, 180f); }
    /// <summary>Quad size in world units at birth and at death.</summary>
    public float StartSize { get => _startSize; set => _startSize = value; }
    /// <summary>Quad size in world units at the end of a particle's life; the size runs linearly from <see cref="StartSize"/>.</summary>
    public float EndSize { get => _endSize; set => _endSize = value; }
    /// <summary>Colour at birth; runs linearly to <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>Colour at death (transparent by default, so particles fade out).</summary>
    public Color EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>Acceleration in world units per second², applied to every particle.</summary>
    public Vector3 Gravity { get => _gravity; set => _gravity = value; }
    /// <summary>Velocity lost per second, as a fraction (0: none).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    /// <summary>Whether the effect plays each time it is enabled.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }
    /// <summary>Advance with unscaled time, so that the effect runs on while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }
    /// <summary>Upper bound of live particles (the pool size), 1 to 10,000.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Clamp(value, 1, 10000); }
    /// <summary>Seed of the particles' random spread; the same seed repeats the same burst.</summary>
    public uint Seed { get => _seed; set => _seed = value; }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);
    /// <summary>Playing and still emitting (not stopped, emission time not over).</summary>
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Held where <see cref="Simulate"/> left it until <see cref="Play"/>.</summary>
    public bool IsPaused => _paused;
    /// <summary>Live particles, at most <see cref="MaxParticles"/>.</summary>
    public int ParticleCount => _count;
    /// <summary>Seconds since the current play started.</summary>
    public float Time => _time;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Makes the particle pool ahead of play, so that the first burst allocates nothing.</summary>
    protected override void Awake() => EnsurePool();

    /// <summary>Plays when <see cref="PlayOnEnable"/> is set.</summary>
    protected override void OnEnable()
    {
        if (_playOnEnable) Play();
    }

    /// <summary>Drops every particle and stops, so that nothing lingers when the effect comes back.</summary>
    protected override void OnDisable()
    {
        // Switched off: nothing lingers when it comes back.
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    private void EnsurePool()
    {
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
        if (_count > _particles.Length) _count = _particles.Length;
    }

    /// <summary>Starts emitting from time 0, or resumes where <see cref="Simulate"/> left the effect paused.</summary>
    public void Play()
    {
        EnsurePool();
        if (_paused)
        {
            _paused = false;
            _playing = true;
            return;
        }
        if (IsEmitting) return;
        Restart();
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their flight.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Rewinds to time 0 and, with <paramref name="restart"/>, clears and re-runs the effect for
    /// <paramref name="seconds"/>, leaving it paused there; <c>Simulate(0)</c> rewinds.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        EnsurePool();
        if (restart) Restart();
        _playing = true;
        _paused = false;
        const float step = 1f / 60f;
        float left = MathF.Max(0f, seconds);
        while (left > 1e-6f)
        {
            float dt = MathF.Min(step, left);
            Step(dt);
            left -= dt;
        }
        _paused = true;
    }

    private void Restart()
    {
        _count = 0;
        _time = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        _emitting = true;
        _rng = _seed == 0 ? 1u : _seed;
    }

    /// <summary>Advances the effect by the frame's delta time unless stopped or paused.</summary>
    protected override void Update()
    {
        if (!_playing || _paused) return;
        Step(_useUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: emits, moves, ages.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) && _burstDone) return;
        if (_emitting)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                for (int i = 0; i < _burstCount; i++) Emit();
            }
            _time += dt;
            _emitDebt += _ratePerSecond * dt;
            while (_emitDebt >= 1f) { _emitDebt -= 1f; Emit(); }
            if (_time >= _duration)
            {
                if (_loop) { _time -= _duration; _burstDone = false; }
                else _emitting = false;
            }
        }
        else _time += dt;

        float damp = MathF.Max(0f, 1f - _drag * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + _gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = _startSize + (_endSize - _startSize) * t;
            p.Color = Color.Lerp(_startColor, _endColor, t);
            i++;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var t = Transform;
        var up = t.Up;
        // A direction inside the cone: uniform in cos(angle) around the up axis.
        float cosMax = MathF.Cos(_coneAngle * MathUtil.Deg2Rad);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * MathF.PI * 2f;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(up, side);
        var dir = up * cos + (side * MathF.Cos(phi) + side2 * MathF.Sin(phi)) * sin;
        float speed = _speed + (Next() * 2f - 1f) * _speedVariance;
        _particles[_count++] = new Particle
        {
            Position = t.Position,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, _lifetime + (Next() * 2f - 1f) * _lifetimeVariance),
            Size = _startSize,
            Color = _startColor,
        };
    }

    // xorshift32: repeatable from the seed, no allocation.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
