namespace Doubleroll.Engine;

/// <summary>
/// Where a component is in its life, on the main thread. It moves one state forward at a time
/// (<see cref="Attached"/> → <see cref="Awoken"/> → <see cref="Started"/>) and may end in
/// <see cref="Destroyed"/> from any state but that one; any other move is a fault of the engine's
/// bookkeeping and throws. Being enabled is apart from this: it comes and goes in every state but the last.
/// </summary>
public enum ComponentLifecycle
{
    /// <summary>Made and attached to its object; its object has not yet been active in the hierarchy.</summary>
    Attached,
    /// <summary>Its Awake ran (its object became active); its Start is still to come.</summary>
    Awoken,
    /// <summary>Its Start ran: it gets its fixed and per-frame steps while active and enabled.</summary>
    Started,
    /// <summary>Destroyed: it gets no call any more.</summary>
    Destroyed,
}
