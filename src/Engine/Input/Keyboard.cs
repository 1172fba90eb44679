namespace Doubleroll.Engine.Input;

/// <summary>Keyboard state of the current frame, read by the input system at the start of the frame. Main thread only.</summary>
public static class Keyboard
{
    /// <summary>The key is held.</summary>
    public static bool IsDown(Key key) => InputSystem.Current.IsKeyDown(key);

    /// <summary>The key went down since the previous frame (also when it is up again already: a tap shorter than a frame).</summary>
    public static bool WasPressed(Key key) => InputSystem.Current.WasKeyPressed(key);

    /// <summary>The character was typed since the previous frame (as the keyboard's layout makes it: '+' on any layout).</summary>
    public static bool WasTyped(char c) => InputSystem.Current.WasCharTyped(c);
}
