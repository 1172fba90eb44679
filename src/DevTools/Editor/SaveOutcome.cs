namespace Doubleroll.DevTools.Editor;

/// <summary>How a save ended.</summary>
public enum SaveOutcome
{
    /// <summary>The description was written to its file.</summary>
    Saved,
    /// <summary>The description does not build and its file holds one that does (or none): nothing
    /// was written; save it as a copy instead.</summary>
    RefusedInvalid,
    /// <summary>Writing failed (a full disk, no permission); the file holds what it held before.</summary>
    Failed,
}
