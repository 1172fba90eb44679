namespace Doubleroll.Engine.Imaging;

/// <summary>
/// Hands the pixels of a fully drawn frame (3D scene and UI) to whoever asked for them. A host
/// that draws sets <see cref="IsAvailable"/> and, after drawing each frame in which
/// <see cref="HasRequests"/> is true, reads its back buffer and calls <see cref="Deliver"/>.
/// The headless host draws nothing, so nothing is available there. Main thread only.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<Action<int, int, byte[]>> s_requests = new();
    private static readonly List<Action<int, int, byte[]>> s_serving = new();

    /// <summary>True while a host that draws the screen serves requests.</summary>
    public static bool IsAvailable { get; set; }

    /// <summary>True when someone waits for the next drawn frame.</summary>
    public static bool HasRequests => s_requests.Count > 0;

    /// <summary>
    /// Asks for the pixels of the next frame once it is drawn; <paramref name="onCaptured"/> gets
    /// (width, height, RGBA bytes top row first) on the main thread. Returns false, and never calls
    /// back, when no host can capture.
    /// </summary>
    public static bool Request(Action<int, int, byte[]> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        if (!IsAvailable) return false;
        s_requests.Add(onCaptured);
        return true;
    }

    /// <summary>
    /// Called by the drawing host after a frame is drawn: gives every waiting request the frame.
    /// Requests made from inside a callback wait for the next frame. A callback's exception is
    /// logged and the others still run.
    /// </summary>
    /// <param name="width">Frame width in pixels.</param>
    /// <param name="height">Frame height in pixels.</param>
    /// <param name="rgba">width·height·4 bytes, top row first; each callback gets its own copy.</param>
    public static void Deliver(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ImageChecks.Validate(width, height, 4, rgba.Length);
        s_serving.Clear();
        s_serving.AddRange(s_requests);
        s_requests.Clear();
        foreach (var callback in s_serving)
        {
            try { callback(width, height, (byte[])rgba.Clone()); }
            catch (Exception e) { Log.Exception(e, "screen capture"); }
        }
        s_serving.Clear();
    }

    /// <summary>Drops every waiting request and marks capture unavailable (host shut down, tests).</summary>
    public static void Reset()
    {
        s_requests.Clear();
        IsAvailable = false;
    }
}
