using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

// What happens to the player's ball: swallowing, trap hits, the goal's triggers, goal holes and bars.
public sealed partial class PlayerObj
{
    private const string ClearTag = "Clear";
    private const string GoalTag = "Goal";
    private const string TrapTag = "Trap";

    private Transform BodyTransform => (_rigidBody?.SceneObject ?? SceneObject).Transform;

    /// <summary>
    /// What the swell of a swallow and the shrink of a trap hit animate: the visible copy's look
    /// (its "Ball…" child) when the new look is shown, so the collision sphere keeps its size;
    /// growing it by half lifted the ball off the road by 0.3 to 0.46 on every swallow. The old
    /// look is drawn by the copy itself, so there the ball's own object pulses, as it always did,
    /// and its collision sphere is held at its size meanwhile (<see cref="HoldPulseCollider"/>).
    /// </summary>
    private Transform PulseTarget => LookOf(_currentBall) ?? BodyTransform;

    private static Transform? LookOf(SceneObject? copy)
    {
        if (copy is null) return null;
        var t = copy.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf && child.Name.StartsWith("Ball", StringComparison.Ordinal)) return child;
        }
        return null;
    }

    /// <summary>Ends the running pulse without completing it and puts every scale it may have touched back to 1.</summary>
    private void StopPulse()
    {
        _scaleTween?.Kill();
        _scaleTween = null;
        BodyTransform.LocalScale = Vector3.One;
        var look = LookOf(_currentBall);
        if (look is not null) look.LocalScale = Vector3.One;
        EndPulseHold();
    }

    /// <summary>
    /// Starts a pulse of <paramref name="scale"/> over <paramref name="seconds"/> (there and back).
    /// When it has to scale the ball's own object (the old look, drawn by the copy that carries the
    /// collider), the collision sphere is held at its size for the pulse (see <see cref="HoldPulseCollider"/>):
    /// it grew with the swell and lifted the ball by up to 0.6.
    /// </summary>
    private void StartPulse(float scale, float seconds)
    {
        var target = PulseTarget;
        _scaleTween = Tween.Scale(target, scale, seconds).SetLoops(2, LoopType.Yoyo);
        if (target != BodyTransform) return;
        var sphere = _currentBall?.GetComponent<SphereCollider>();
        if (sphere is null) return;
        _pulseCollider = sphere;
        _pulseRadius = sphere.Radius;
    }

    /// <summary>Before each physics step of a pulse of the ball's own object: the collider's radius
    /// divided by the object's scale, so the sphere the road meets keeps its size.</summary>
    private void HoldPulseCollider()
    {
        if (_pulseCollider is null) return;
        float scale = BodyTransform.LocalScale.X;
        if (_scaleTween is not { IsActive: true } || _pulseCollider.SceneObject != _currentBall)
        {
            EndPulseHold();
            return;
        }
        _pulseCollider.Radius = _pulseRadius / MathF.Max(scale, 0.01f);
    }

    private void EndPulseHold()
    {
        if (_pulseCollider is null) return;
        _pulseCollider.Radius = _pulseRadius;
        _pulseCollider = null;
    }

    /// <summary>
    /// Swallows <paramref name="other"/>: the number doubles at once (mass and goal too), the
    /// swallowed ball flies into this one in 0.1 s with its collider off, and only when it arrives
    /// does the visible copy (and with it the collision shape) change to the new number.
    /// </summary>
    public override void OnMerge(Ball other)
    {
        _toMinor = false;
        CoreServices.Instance.Vibrator.VibrateWeak();
        StopPulse();
        _logNumber++;
        OnNumberChange(Number);
        _getParticle?.Play();
        Absorb(other, Position);
        if (BeyondGoalLine) _goal?.NotifyBallNumber(Number);
    }

    /// <inheritdoc/>
    protected override void OnAbsorbArrived(Ball other)
    {
        // The number of now: a trap hit during the flight has already shown its own copy.
        ShowCopy(Number);
        StartPulse(1.5f, 0.2f);
        other.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes the ball, before it has met anything, the ball of <paramref name="number"/> (a power
    /// of two from 2 to 2048): its number, mass and shown copy, as if it had merged up to it (the
    /// level editor plays a level from a spot with a ball the maker chose).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="number"/> is not such a power of two.</exception>
    public void StartAs(int number)
    {
        if (number < 2 || number > 2048 || (number & (number - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(number), number, "a ball's number is a power of two from 2 to 2048");
        _logNumber = System.Numerics.BitOperations.Log2((uint)number);
        OnNumberChange(Number);
        ShowCopy(Number);
    }

    private void ShowCopy(int number)
    {
        var next = FindCopy(number);
        if (next is null)
        {
            Log.Exception(new InvalidOperationException($"PlayerObj: no ball copy named \"{number}\" on {Transform.Path}"));
            return;
        }
        _currentBall?.SetActive(false);
        _currentBall = next;
        _currentBall.SetActive(true);
    }

    /// <summary>
    /// A trap hit (outside the cool-down): at 2 the ball dies at once; otherwise the number halves,
    /// the copy of the half is shown, and a piece of the half breaks off, turned into a trigger so
    /// it falls through everything.
    /// </summary>
    protected override void OnDamage(Collider other)
    {
        // A dead ball has nothing left to lose: no second death, sound or vibration while it lies on a trap.
        if (Dead) return;
        _toMinor = true;
        var hub = CoreServices.Instance;
        hub.Vibrator.VibrateWeak();
        if (hub.RemoteConfig.SeVersion >= 6) PlayClip(SeNameDamage, 0f);
        if (Number == 2)
        {
            Dead = true;
            DeadTimer = float.MaxValue;
            return;
        }
        StopPulse();

        int half = Number / 2;
        var halfCopy = FindCopy(half);
        var pieceTemplate = FindTemplate(half);
        if (halfCopy is null || pieceTemplate is null)
        {
            Log.Exception(new InvalidOperationException($"PlayerObj: no ball copy or template named \"{half}\" on {Transform.Path}"));
            return;
        }
        _currentBall?.SetActive(false);
        _currentBall = halfCopy;

        var piece = Instantiate(pieceTemplate.Root, Position, Quaternion.Identity, _divisionParent);
        var pieceRenderer = piece.GetComponent<Renderer>();
        var copyRenderer = _currentBall.GetComponent<Renderer>();
        if (pieceRenderer is not null && copyRenderer is not null) pieceRenderer.Material = copyRenderer.Material;
        var pieceCollider = piece.GetComponent<Collider>();
        if (pieceCollider is not null) pieceCollider.IsTrigger = true;
        var pieceBody = piece.GetComponent<RigidBody>();
        if (pieceBody is not null)
        {
            if (hub.RemoteConfig.MassSettingVersion == 14)
            {
                float k = MathF.Sqrt(MathF.Max(0f, Physics.Gravity.Y / -9.81f));
                float r = (float)_random.NextDouble();
                pieceBody.AddForce(new Vector3((r - 0.5f) * 6f * k, 5f * k, 0f), ForceMode.VelocityChange);
            }
            else if (VariableMassEnabled)
            {
                pieceBody.AddForce(new Vector3(6f, 10f, 0f), ForceMode.VelocityChange);
            }
            else
            {
                pieceBody.AddForce(new Vector3(3f, 5f, 0f), ForceMode.Impulse);
            }
        }

        _currentBall.SetActive(true);
        _logNumber--;
        OnNumberChange(Number);

        Tween.Scale(piece.Transform, 0.5f, 0.1f).SetLoops(2, LoopType.Yoyo);
        Tween.Rotate(piece.Transform, new Vector3(180f, 180f, 0f), 2f);
        StartPulse(0.8f, 0.1f);

        if (BeyondGoalLine) _goal?.NotifyBallNumber(Number);
    }

    /// <summary>Least speed (units/s) at which a trap sends the ball away from the face it touched.</summary>
    internal const float TrapKnockBack = 12f;

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (collision.SceneObject.CompareTag(TrapTag)) KnockBack(collision);
    }

    /// <summary>
    /// A trap's contact throws the ball back, across the ground, away from the face it touched: the
    /// drive and the finger kept a ball pressed against a trap's face, and there it was hurt again
    /// and again until it died.
    /// </summary>
    private void KnockBack(Collision collision)
    {
        if (_rigidBody is null || Dead) return;
        var up = -Physics.Gravity;
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitY;
        var n = Vector3.Zero;
        for (int i = 0; i < collision.ContactCount; i++) n += collision.GetContact(i).Normal;
        n -= up * Vector3.Dot(n, up);
        if (n.LengthSquared() < 1e-4f)
        {
            // On top of the trap: away from its middle.
            n = Position - collision.Collider.Transform.Position;
            n -= up * Vector3.Dot(n, up);
        }
        if (n.LengthSquared() < 1e-8f) return;
        n = Vector3.Normalize(n);
        var v = _rigidBody.Velocity;
        float away = Vector3.Dot(v, n);
        if (away < TrapKnockBack) _rigidBody.Velocity = v + n * (TrapKnockBack - away);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => OnTriggerBegin(other);

    /// <summary>
    /// A trigger contact began. "Clear": the hole of this number wins (any other speeds the game up
    /// by 0.1); "Goal": the goal line; "Trap": death, or a win beyond the goal line.
    /// </summary>
    internal void OnTriggerBegin(Collider other)
    {
        var hub = CoreServices.Instance;
        if (other.Tag == ClearTag)
        {
            var gc = other.GetComponent<GoalCollider>();
            if (gc is not null && gc.Index == Number)
            {
                PlayClearSound(hub);
                hub.Vibrator.VibrateStrong();
                Cleared = true;
                other.Enabled = false;
                GameTime.TimeScale = 1f;
                _goalParticle?.Play();
            }
            else
            {
                // Every wrong hole passed speeds the game up.
                GameTime.TimeScale += 0.1f;
            }
        }
        else if (other.Tag == GoalTag)
        {
            hub.SoundSynthesizer.SetTonality(60, false);
            _toMinor = false;
            hub.Vibrator.VibrateWeak();
            BeyondGoalLine = true;
            GameTime.TimeScale = 1.6f;
            _goal?.NotifyBallNumber(Number);
        }
        else if (other.Tag == TrapTag)
        {
            // Falling off after the goal line still wins.
            if (BeyondGoalLine) Cleared = true;
            else
            {
                Dead = true;
                DeadTimer = 0f;
            }
        }
    }

    private void PlayClearSound(CoreServices hub)
    {
        int version = hub.RemoteConfig.SeVersion;
        if (version >= 18)
        {
            var synth = hub.SoundSynthesizer;
            int k = 2 * Log2(Number);
            var instrument = version < 22 ? InstrumentType.Clear : InstrumentType.Clear2;
            float amp = 0.1f;
            if (version >= 19) synth.Play(k + 24, instrument, 0.1f);
            else amp = 0.15f;
            synth.Play(k + 36, instrument, amp);
            synth.Play(k + 48, instrument, amp);
            synth.Play(k + 52, instrument, amp);
            synth.Play(k + 55, instrument, amp);
            synth.Play(k + 59, instrument, amp);
        }
        else if (version >= 6)
        {
            hub.SoundManager.PlaySe(SeNameGoal, 0f, false, true, 1f, 0f, false);
        }
    }

    /// <summary>Goal holes met in rising order play a rising line, each hole once.</summary>
    protected override void OnCollideGoalHole(GoalHole goalHole)
    {
        int version = CoreServices.Instance.RemoteConfig.SeVersion;
        if (version < 18 || goalHole.Number <= _lastCollidedGoalHole) return;
        float amp = version is >= 19 and <= 21 ? 0.15f : 0.1f;
        CoreServices.Instance.SoundSynthesizer.Play(57 + 2 * Log2(goalHole.Number), InstrumentType.GoalBlock, amp);
        _lastCollidedGoalHole = goalHole.Number;
    }

    /// <summary>Mass-setting version 15 presses the ball onto a bar, or lifts it off when it has nearly stopped.</summary>
    protected override void OnBarContactStay()
    {
        if (CoreServices.Instance.RemoteConfig.MassSettingVersion != 15 || _rigidBody is null) return;
        float gy = Physics.Gravity.Y;
        var a = new Vector3(0f, _averageSpeed < 2f ? -10f * gy : 20f * gy, 0f);
        _rigidBody.AddForce(a, ForceMode.Acceleration);
    }
}
