using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

/// <summary>
/// The autopilot's finger: one synthetic pointer that presses low in the middle of the screen and
/// slides sideways by the movement asked for each frame, as a thumb steering the ball would. Near
/// a screen edge it lifts and presses again, on the side that leaves room for the way it is going.
/// Movement asked for right after a press is held back until it passes the drag threshold, so none
/// of it is lost; the finger never moves up or down (that would change the ball's speed).
/// Main thread only; allocates nothing.
/// </summary>
public sealed class AutopilotFinger
{
    /// <summary>Pointer id used for the synthetic pointer (clear of a test's pointer 0).</summary>
    public const int PointerId = 7;

    private bool _down;
    private bool _dragging;
    private Vector2 _position;
    private Vector2 _pressedAt;
    private float _held;

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown => _down;

    /// <summary>Where the finger is, screen pixels (origin bottom-left).</summary>
    public Vector2 Position => _position;

    /// <summary>Presses made so far (each lift and press again counts).</summary>
    public int Presses { get; private set; }

    /// <summary>Slides the finger by <paramref name="pixels"/> to the right (negative: left) this frame.</summary>
    public void Slide(float pixels)
    {
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0f || h <= 0f) return;
        float margin = w * 0.06f;
        if (_down && (_position.X + _held + pixels > w - margin || _position.X + _held + pixels < margin))
            Lift();
        if (!_down)
        {
            if (MathF.Abs(pixels) < 0.01f) return;
            // Press in the bottom-middle cell of the screen, on the side away from where the finger is going.
            float x = w * 0.5f - MathF.Sign(pixels) * w * 0.12f;
            _position = _pressedAt = new Vector2(x, h * 0.22f);
            SyntheticPointer.Press(_position, PointerId);
            _down = true;
            _dragging = false;
            _held = 0f;
            Presses++;
        }
        _held += pixels;
        float threshold = InputSystem.Current.DragThreshold;
        if (!_dragging && MathF.Abs(_position.X + _held - _pressedAt.X) < threshold + 0.5f) return;
        if (MathF.Abs(_held) < 1e-3f) return;
        _dragging = true;
        _position.X += _held;
        _held = 0f;
        SyntheticPointer.Move(_position, PointerId);
    }

    /// <summary>Takes the finger off the screen.</summary>
    public void Lift()
    {
        if (!_down) return;
        SyntheticPointer.Release(_position, PointerId);
        _down = false;
        _dragging = false;
        _held = 0f;
    }
}
