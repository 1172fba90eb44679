namespace Doubleroll.DevTools.Editor;

/// <summary>The outcome of a save, the file it concerns and a message to show.</summary>
public sealed record SaveResult(SaveOutcome Outcome, string Path, string Message);
