namespace Doubleroll.Engine;

/// <summary>
/// A piece of the engine that takes part in the frame: physics steps after the components'
/// fixed steps, input is read before anything else. Main thread only.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Systems of lower order run first within each phase.</summary>
    int Order { get; }

    /// <summary>Start of the frame: read input and dispatch it.</summary>
    void BeginFrame() { }

    /// <summary>After every component's fixed step: step the simulation, then deliver its callbacks.</summary>
    void FixedStep(float dt) { }

    /// <summary>After routines and tweens: anything that must see the frame's final state.</summary>
    void EndFrame() { }
}
