using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Nubrak;

/// <summary>
/// Steering without a mouse: while the arrow keys (or A/D, W/S) are held, the input rectangle
/// receives the drag a steady finger would make, <see cref="speed"/> short screen sides per second.
/// </summary>
public sealed class KeyboardSteering : Component
{
    [SerializeField] private InputHandlerRect? _input = null;
    [SerializeField] private float speed = 0.9f;

    /// <summary>Short screen sides per second of the drag; at least 0 (0.9 by default).</summary>
    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }

    /// <summary>Adds the held keys' drag to the input rectangle.</summary>
    protected override void Update()
    {
        if (_input is null) return;
        float x = 0f, y = 0f;
        if (Keyboard.IsDown(Key.Left) || Keyboard.IsDown(Key.A)) x -= 1f;
        if (Keyboard.IsDown(Key.Right) || Keyboard.IsDown(Key.D)) x += 1f;
        if (Keyboard.IsDown(Key.Up) || Keyboard.IsDown(Key.W)) y += 1f;
        if (Keyboard.IsDown(Key.Down) || Keyboard.IsDown(Key.S)) y -= 1f;
        if (x == 0f && y == 0f) return;
        float vmin = MathF.Min(Screen.Width, Screen.Height);
        _input.AddDrag(new Vector2(x, y * 0.25f) * (speed * vmin * GameTime.UnscaledDeltaTime));
    }
}
