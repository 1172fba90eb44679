using System.Numerics;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Plays the named states of its <see cref="Controller"/> on its object's tree, one at a time:
/// <see cref="Play"/> starts a state from its beginning and shows its first pose at once; each
/// frame advances it by the game's delta time (unscaled with <see cref="UseUnscaledTime"/>) times
/// <see cref="Speed"/>. A state that does not loop holds its last pose, then moves on to its
/// <c>next</c> state when it names one. Main thread; the per-frame step allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private AnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private string _defaultState = "";
    [SerializeField] private bool _useUnscaledTime;

    private AnimatorState? _state;
    private SceneObject?[] _targets = [];
    private float _time;
    private bool _playing;

    /// <summary>The states this animator plays; null plays nothing (and <see cref="Play"/> logs the missing state).</summary>
    public AnimatorController? Controller { get => _controller; set => _controller = value; }

    /// <summary>Playback speed multiplier (1: normal, 0: frozen; negative values count as 0).</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }

    /// <summary>Advance with unscaled time, so that the animation runs on while the game's time scale is 0 (pause, banners).</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Name of the state playing or holding its pose, or null.</summary>
    public string? CurrentState => _state?.name;

    /// <summary>A state is running (not finished holding its last pose).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Starts the default state the first time the animator is enabled, when the template names one.</summary>
    protected override void OnEnable()
    {
        if (_defaultState.Length > 0 && _state is null) Play(_defaultState);
    }

    /// <summary>Starts <paramref name="stateName"/> from its beginning; an unknown state is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        var s = _controller?.Find(stateName);
        if (s is null)
        {
            Log.Warning($"animator on {Transform.Path}: no state \"{stateName}\"");
            return;
        }
        Enter(s);
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0f;
        _playing = true;
        if (_targets.Length != s.tracks.Count) _targets = new SceneObject?[s.tracks.Count];
        for (int i = 0; i < s.tracks.Count; i++)
        {
            var path = s.tracks[i].path;
            _targets[i] = string.IsNullOrEmpty(path) ? SceneObject : SceneObject.Find(path);
            if (_targets[i] is null) Log.Warning($"animator on {Transform.Path}: state \"{s.name}\" animates missing object \"{path}\"");
        }
        Apply();
    }

    /// <summary>Advances the current state by the frame's delta time times <see cref="Speed"/>.</summary>
    protected override void Update()
    {
        if (!_playing || _state is null) return;
        float dt = (_useUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime) * _speed;
        Advance(dt);
    }

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds and applies the pose.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _state is null) return;
        float len = _state.Length;
        _time += dt;
        if (_time >= len)
        {
            if (_state.loop && len > 0f) _time %= len;
            else
            {
                _time = len;
                Apply();
                _playing = false;
                if (_state.next.Length > 0 && _controller?.Find(_state.next) is { } n) Enter(n);
                return;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var s = _state!;
        for (int i = 0; i < s.tracks.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is null || target.IsDestroyed) continue;
            var track = s.tracks[i];
            var v = track.Evaluate(_time);
            switch (track.property)
            {
                case AnimatedProperty.Position:
                    var rt = target.GetComponent<RectTransform>();
                    if (rt is not null) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                    else target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Scale:
                    target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.RotationZ:
                    var e = target.Transform.LocalEulerAngles;
                    target.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, v.X);
                    break;
                case AnimatedProperty.Color:
                    SetColor(target, new Color(v.X, v.Y, v.Z, v.W), alphaOnly: false);
                    break;
                case AnimatedProperty.Alpha:
                    SetColor(target, new Color(0, 0, 0, v.X), alphaOnly: true);
                    break;
            }
        }
    }

    private static void SetColor(SceneObject target, Color c, bool alphaOnly)
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g: g.Color = alphaOnly ? g.Color with { A = c.A } : c; break;
                case SpriteRenderer sr: sr.Color = alphaOnly ? sr.Color with { A = c.A } : c; break;
            }
        }
    }
}
