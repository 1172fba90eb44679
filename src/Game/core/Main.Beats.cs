using Doubleroll.Engine;
using Doubleroll.Engine.Input;

// The two beats around an attempt: the start, where a freshly built level stands still until the
// player touches it or the beat is over, and the death, which plays out in slow time with the
// camera held before the level is rebuilt.
public sealed partial class Main
{
    /// <summary>Seconds a freshly built level stands before its ball rolls, unless the player drags or presses a key first.</summary>
    public const float StartBeat = 1.5f;

    /// <summary>How fast game time runs while a death plays out.</summary>
    public const float DeathTimeScale = 0.3f;

    private bool _holding;
    private float _heldFor;
    // The frame that built the level: a first build runs the rest of its frame, a rebuild (at the end
    // of the frame that ended the last attempt) does not, so the beat counts from the next frame.
    private long _holdBuiltFrame = -1;
    private float _deadFor = -1f;

    /// <summary>The level is built and shown but its ball waits for the player (or the end of <see cref="StartBeat"/>).</summary>
    public bool Holding => _holding;

    /// <summary>Starts the start beat: the world stands (no game time) while the road is shown.</summary>
    private void BeginHold()
    {
        _holding = true;
        _heldFor = 0f;
        _holdBuiltFrame = GameTime.FrameCount;
        _deadFor = -1f;
        GameTime.TimeScale = 0f;
    }

    /// <summary>Lets the ball roll now (the player's first drag or key, the end of the beat).</summary>
    public void ReleaseStart()
    {
        if (!_holding) return;
        _holding = false;
        GameTime.TimeScale = 1f;
    }

    /// <summary>Counts the start beat on while no ad covers the game; the first touch, drag or steering key ends it.</summary>
    private void StepHold()
    {
        if (GameTime.FrameCount == _holdBuiltFrame) return;
        if (!Hub.AdPlaying) _heldFor += GameTime.UnscaledDeltaTime;
        if (_heldFor >= StartBeat || PlayerTouched()) ReleaseStart();
    }

    // A drag (keyboard steering comes in as drag too) or a new touch.
    private bool PlayerTouched()
    {
        var input = _input;
        return input is not null && (input.JustDown || input.JustDragBegin || input.VminNormalizedDragDelta != System.Numerics.Vector2.Zero);
    }

    // A new touch or a key press: a finger still held from before the death does not skip it.
    private bool PlayerSkips()
    {
        var input = _input;
        if (input is not null && (input.JustDown || input.JustDragBegin)) return true;
        return Keyboard.WasPressed(Key.Space) || Keyboard.WasPressed(Key.Enter)
            || Keyboard.WasPressed(Key.Left) || Keyboard.WasPressed(Key.Right)
            || Keyboard.WasPressed(Key.A) || Keyboard.WasPressed(Key.D);
    }

    /// <summary>
    /// One frame of a dead ball: on the first, time slows and a ball that broke on a trap (its last
    /// half lost) stops being drawn, its shards flying; the camera holds where it is. True once the
    /// death has played for the tuning's <c>DeadWait</c> (unscaled seconds) or the player skipped it.
    /// </summary>
    private bool StepDeath(PlayerObj p)
    {
        if (_deadFor < 0f)
        {
            _deadFor = 0f;
            GameTime.TimeScale = DeathTimeScale;
            // The largest timer marks the hit at 2: the ball breaks where it is. A fall stays visible as it drops.
            if (p.DeadTimer == float.MaxValue)
                foreach (var r in p.SceneObject.GetComponentsInChildren<Doubleroll.Engine.Rendering.Renderer>()) r.Enabled = false;
        }
        else _deadFor += GameTime.UnscaledDeltaTime;
        return _deadFor >= Config.DeadWait || (_deadFor > 0f && PlayerSkips());
    }
}
