namespace Doubleroll.Engine.Input;

/// <summary>The window's devices as the input system reads them at the start of each frame.</summary>
public interface IPlatformInput
{
    /// <summary>Adds every pointer present now (the mouse always; touches while they touch).</summary>
    void ReadPointers(List<PointerSample> samples);

    /// <summary>Whether a key is held now.</summary>
    bool IsKeyDown(Key key);
}
