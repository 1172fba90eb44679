using System.Numerics;

namespace Doubleroll.Engine;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop plays backwards, so the tween swings back and forth.</summary>
    Yoyo,
}

/// <summary>Shape of a tween's progress over time (shared with animation keys).</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Starts slowly and speeds up (quadratic).</summary>
    InQuad,
    /// <summary>Starts fast and slows down (quadratic).</summary>
    OutQuad,
    /// <summary>Slow at both ends, fastest in the middle (quadratic).</summary>
    InOutQuad,
    /// <summary>Starts slowly and speeds up (cubic, sharper than <see cref="InQuad"/>).</summary>
    InCubic,
    /// <summary>Starts fast and slows down (cubic).</summary>
    OutCubic,
    /// <summary>Slow at both ends (cubic).</summary>
    InOutCubic,
    /// <summary>Overshoots the end a little and settles back (a pop).</summary>
    OutBack,
    /// <summary>Slow at both ends, along a sine curve (the gentlest).</summary>
    InOutSine,
}

/// <summary>
/// Animates a transform's position, scale or rotation over a duration of game time, advanced
/// once per frame after the per-frame steps. Loops repeat it (restart or back and forth);
/// the completion callback runs once, on the main thread, after the last loop.
/// <see cref="Kill"/> stops it without completing unless asked to.
/// </summary>
public sealed class Tween
{
    private enum Kind { Position, LocalPosition, Scale, Rotation, LocalRotation, Custom }

    private readonly Kind _kind;
    private readonly Transform? _target;
    private Vector3 _fromV, _toV;
    private Quaternion _fromQ, _toQ;
    private readonly Action<float>? _custom;
    private bool _captured;
    private Action? _onComplete;
    private Action? _onUpdate;

    private Tween(Kind kind, Transform? target, float duration)
    {
        _kind = kind;
        _target = target;
        Duration = MathF.Max(0f, duration);
    }

    private Tween(Action<float> custom, float duration) : this(Kind.Custom, null, duration) => _custom = custom;

    /// <summary>Seconds of one loop, 0 or more.</summary>
    public float Duration { get; }

    /// <summary>Loops played in all: 1 unless <see cref="SetLoops"/> says otherwise; −1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How the loops repeat.</summary>
    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Shape of the progress within a loop (<see cref="Ease.OutQuad"/> unless set).</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Driven by unscaled time, so that it runs on while the game's time scale is 0.</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True until the tween finishes, is killed, or its target is destroyed.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>True once the last loop ended (or <see cref="Kill"/> completed it); the completion callback has run.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Seconds played so far, delay excluded.</summary>
    public float Elapsed { get; private set; }
    internal object? Owner => _target?.SceneObject;
    private float _delayLeft = -1f;

    /// <summary>Moves <paramref name="t"/> to the world position <paramref name="to"/> over <paramref name="duration"/> seconds, from where it is when the tween starts.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => Add(new Tween(Kind.Position, t, duration) { _toV = to });

    /// <summary>Moves <paramref name="t"/> to the local position <paramref name="to"/> (in its parent's space) over <paramref name="duration"/> seconds.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Add(new Tween(Kind.LocalPosition, t, duration) { _toV = to });

    /// <summary>Scales <paramref name="t"/> to the local scale <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) => Add(new Tween(Kind.Scale, t, duration) { _toV = to });

    /// <summary>Scales <paramref name="t"/> evenly to <paramref name="to"/> on every axis over <paramref name="duration"/> seconds.</summary>
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    /// <summary>Rotates to the world rotation given in Euler degrees.</summary>
    public static Tween Rotate(Transform t, Vector3 toEuler, float duration) => Add(new Tween(Kind.Rotation, t, duration) { _toQ = MathUtil.Euler(toEuler) });

    /// <summary>Calls <paramref name="apply"/> with the eased progress 0..1 each frame.</summary>
    public static Tween Custom(Action<float> apply, float duration) => Add(new Tween(apply, duration));

    private static Tween Add(Tween t)
    {
        Runtime.Current.Tweens.Add(t);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1: forever); Yoyo plays every second loop backwards.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Sets the shape of the progress; returns the tween, for chaining.</summary>
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits <paramref name="seconds"/> (negative counts as 0) before the first loop; returns the tween.</summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Driven by real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Runs <paramref name="action"/> once, on the main thread, after the last loop (replacing an earlier callback); returns the tween.</summary>
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Runs <paramref name="action"/> after every frame's advance, while the tween plays; returns the tween.</summary>
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Apply(EndProgress());
            IsComplete = true;
            IsActive = false;
            InvokeComplete();
        }
        IsActive = false;
    }

    private float EndProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false when finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (_target is not null && _target.SceneObject.IsDestroyed) { IsActive = false; return false; }
        if (_delayLeft < 0f) _delayLeft = Delay;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Capture();
        Elapsed += dt;
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (Duration <= 0f || Elapsed >= total)
        {
            Apply(EndProgress());
            IsComplete = true;
            IsActive = false;
            _onUpdate?.Invoke();
            InvokeComplete();
            return false;
        }
        int loop = (int)(Elapsed / Duration);
        float local = (Elapsed - loop * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(local);
        _onUpdate?.Invoke();
        return true;
    }

    private void InvokeComplete()
    {
        if (_onComplete is null) return;
        var cb = _onComplete;
        _onComplete = null;
        try { cb(); }
        catch (Exception e) { Log.Exception(e, "tween completion"); }
    }

    private void Capture()
    {
        if (_captured || _target is null) { _captured = true; return; }
        _captured = true;
        switch (_kind)
        {
            case Kind.Position: _fromV = _target.Position; break;
            case Kind.LocalPosition: _fromV = _target.LocalPosition; break;
            case Kind.Scale: _fromV = _target.LocalScale; break;
            case Kind.Rotation: _fromQ = _target.Rotation; break;
            case Kind.LocalRotation: _fromQ = _target.LocalRotation; break;
        }
    }

    private void Apply(float linear)
    {
        Capture();
        float p = Evaluate(Ease, linear);
        switch (_kind)
        {
            case Kind.Position: _target!.Position = Vector3.Lerp(_fromV, _toV, p); break;
            case Kind.LocalPosition: _target!.LocalPosition = Vector3.Lerp(_fromV, _toV, p); break;
            case Kind.Scale: _target!.LocalScale = Vector3.Lerp(_fromV, _toV, p); break;
            case Kind.Rotation: _target!.Rotation = Quaternion.Slerp(_fromQ, _toQ, p); break;
            case Kind.LocalRotation: _target!.LocalRotation = Quaternion.Slerp(_fromQ, _toQ, p); break;
            case Kind.Custom: _custom!(p); break;
        }
    }

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.OutBack: { const float s = 1.70158f; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }
}
