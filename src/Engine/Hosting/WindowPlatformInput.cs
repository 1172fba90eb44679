using System.Numerics;
using Doubleroll.Engine.Input;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The window's mouse, touches, keyboard and first gamepad as the input system reads them:
/// raylib's positions (origin top-left, y down) become screen pixels with the origin at the
/// bottom-left. On the desktop raylib mirrors the pressed mouse as touch 0, so touches are read
/// only while the mouse button is up, to avoid counting one press twice. The gamepad's d-pad and
/// left stick hold the arrow keys; its A and Start buttons are <see cref="Key.GamepadA"/> and
/// <see cref="Key.GamepadStart"/>, the mouse's right and middle buttons <see cref="Key.MouseRight"/>
/// and <see cref="Key.MouseMiddle"/>. Key presses come from raylib's queue as well as the held
/// state, and the mouse button's presses from <see cref="MouseButtonEvents"/>, so that a tap
/// shorter than a frame counts. Main thread only.
/// </summary>
internal sealed class WindowPlatformInput : IPlatformInput
{
    /// <summary>How far the stick must lean (of its full travel) to hold an arrow key.</summary>
    public const float StickThreshold = 0.5f;

    private const int Pad = 0;

    public void ReadPointers(List<PointerSample> samples)
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        samples.Add(new PointerSample(-1, Flip(m, h), mouseDown, MouseButtonEvents.TakePresses()));
        if (mouseDown) return;
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n && i < 10; i++)
            samples.Add(new PointerSample(Raylib.GetTouchPointId(i), Flip(Raylib.GetTouchPosition(i), h), true));
    }

    public void ReadKeyPresses(List<Key> presses)
    {
        // raylib queues every key that went down during the last event poll, released or not.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) presses.Add((Key)k);
    }

    public void ReadTypedChars(List<char> chars)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) chars.Add((char)c);
    }

    public float ReadWheel() => Raylib.GetMouseWheelMove();

    private static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    public bool IsKeyDown(Key key) => key switch
    {
        Key.GamepadA => PadButton(GamepadButton.RightFaceDown),
        Key.GamepadStart => PadButton(GamepadButton.MiddleRight),
        Key.MouseRight => Raylib.IsMouseButtonDown(MouseButton.Right),
        Key.MouseMiddle => Raylib.IsMouseButtonDown(MouseButton.Middle),
        Key.Left => Raylib.IsKeyDown(KeyboardKey.Left) || PadButton(GamepadButton.LeftFaceLeft) || PadAxis(GamepadAxis.LeftX) < -StickThreshold,
        Key.Right => Raylib.IsKeyDown(KeyboardKey.Right) || PadButton(GamepadButton.LeftFaceRight) || PadAxis(GamepadAxis.LeftX) > StickThreshold,
        // The stick's y axis points down, as the screen's rows do.
        Key.Up => Raylib.IsKeyDown(KeyboardKey.Up) || PadButton(GamepadButton.LeftFaceUp) || PadAxis(GamepadAxis.LeftY) < -StickThreshold,
        Key.Down => Raylib.IsKeyDown(KeyboardKey.Down) || PadButton(GamepadButton.LeftFaceDown) || PadAxis(GamepadAxis.LeftY) > StickThreshold,
        _ => Raylib.IsKeyDown((KeyboardKey)(int)key),
    };

    private static bool PadButton(GamepadButton b) => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, b);

    private static float PadAxis(GamepadAxis a) => Raylib.IsGamepadAvailable(Pad) ? Raylib.GetGamepadAxisMovement(Pad, a) : 0f;
}
