namespace Doubleroll.DevTools.Replay;

/// <summary>A replay that cannot be played: not one, cut short, or of another level or version; the message says which.</summary>
public sealed class ReplayException(string message) : Exception(message);
