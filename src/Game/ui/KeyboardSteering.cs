using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Nubrak;

/// <summary>
/// Steering without a mouse: the arrow keys (or A/D, W/S) move a finger of their own on the
/// input rectangle, <see cref="speed"/> short screen sides per second, and the rectangle receives
/// the drag that finger makes. Sideways, the finger stays within half a short side of where the
/// level began, as a finger that starts at the middle of a portrait screen stops at its edge: a
/// held key steers up to there and then holds, and never drives the ball over a kerb. The
/// finger keeps its place between presses (the ball stays where it was steered) and goes back to
/// the middle with each new ball.
/// </summary>
public sealed class KeyboardSteering : Component
{
    /// <summary>How far the finger may go from the middle sideways, in short screen sides.</summary>
    public const float Reach = 0.5f;

    [SerializeField] private InputHandlerRect? _input = null;
    [SerializeField] private float speed = 0.9f;

    private Main? _main;
    private PlayerObj? _ball;
    // The finger's sideways place, short screen sides from the middle.
    private float _fingerX;

    /// <summary>Short screen sides per second of the drag; at least 0 (0.9 by default).</summary>
    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }

    /// <summary>Moves the keys' finger and hands its drag to the input rectangle.</summary>
    protected override void Update()
    {
        if (_input is null) return;
        _main ??= SceneManager.FindComponent<Main>();
        var ball = _main?.LevelManager?.PlayerObj;
        if (!ReferenceEquals(ball, _ball))
        {
            _ball = ball;
            _fingerX = 0f;
        }
        float x = 0f, y = 0f;
        if (Keyboard.IsDown(Key.Left) || Keyboard.IsDown(Key.A)) x -= 1f;
        if (Keyboard.IsDown(Key.Right) || Keyboard.IsDown(Key.D)) x += 1f;
        if (Keyboard.IsDown(Key.Up) || Keyboard.IsDown(Key.W)) y += 1f;
        if (Keyboard.IsDown(Key.Down) || Keyboard.IsDown(Key.S)) y -= 1f;
        if (x == 0f && y == 0f) return;
        float step = speed * GameTime.UnscaledDeltaTime;
        float next = Math.Clamp(_fingerX + x * step, -Reach, Reach);
        float dx = next - _fingerX;
        _fingerX = next;
        float vmin = MathF.Min(Screen.Width, Screen.Height);
        _input.AddDrag(new Vector2(dx, y * 0.25f * step) * vmin);
    }
}
