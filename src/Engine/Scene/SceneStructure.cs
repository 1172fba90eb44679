namespace Doubleroll.Engine;

/// <summary>
/// A number that changes whenever the shape of any scene changes: an object or component made
/// active or inactive, enabled or disabled, added, destroyed or moved in the hierarchy, a root
/// added or removed, a scene loaded. Per-frame searches of the scenes (the input's hit-test
/// modules, the UI's canvases) keep their result while it stays the same. One number for the
/// process (contexts on other threads only make those searches run again); changed atomically.
/// </summary>
internal static class SceneStructure
{
    private static int s_version;

    /// <summary>The current number.</summary>
    public static int Version => Volatile.Read(ref s_version);

    /// <summary>Records a change of shape.</summary>
    public static void Changed() => Interlocked.Increment(ref s_version);
}
