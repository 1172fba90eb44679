namespace Doubleroll.Engine.Input;

/// <summary>The window's devices as the input system reads them at the start of each frame.</summary>
public interface IPlatformInput
{
    /// <summary>Adds every pointer present now (the mouse always; touches while they touch).</summary>
    void ReadPointers(List<PointerSample> samples);

    /// <summary>Whether a key is held now.</summary>
    bool IsKeyDown(Key key);

    /// <summary>
    /// Adds, in order, the keys that went down since the previous call, also those let go again
    /// before it (a tap shorter than a frame, which <see cref="IsKeyDown"/> never sees). A device
    /// that keeps no such queue adds nothing.
    /// </summary>
    void ReadKeyPresses(List<Key> presses) { }

    /// <summary>Adds, in order, the characters typed since the previous call (none by default).</summary>
    void ReadTypedChars(List<char> chars) { }

    /// <summary>How far the mouse wheel turned since the previous call, in notches (away from the user positive; none by default).</summary>
    float ReadWheel() => 0f;
}
