namespace Doubleroll.Engine.Imaging;

/// <summary>
/// Hands the pixels of a fully drawn frame (3D scene and UI) to whoever asked for them. A host
/// that draws sets <see cref="IsAvailable"/> and, after drawing each frame in which
/// <see cref="HasRequests"/> is true, reads its back buffer and calls <see cref="Deliver"/>.
/// The headless host draws nothing, so nothing is available there. Main thread only.
/// </summary>
public static class ScreenCapture
{
    // One engine context's requests.
    private sealed class State
    {
        public readonly List<Action<int, int, byte[]>> Requests = new();
        public readonly List<Action<int, int, byte[]>> Serving = new();
        public bool IsAvailable;
    }

    private static State S => EngineContext.Current.Get<State>();
    private static List<Action<int, int, byte[]>> Requests => S.Requests;
    private static List<Action<int, int, byte[]>> Serving => S.Serving;

    /// <summary>True while a host that draws the screen serves requests.</summary>
    public static bool IsAvailable { get => S.IsAvailable; set => S.IsAvailable = value; }

    /// <summary>True when someone waits for the next drawn frame.</summary>
    public static bool HasRequests => Requests.Count > 0;

    /// <summary>
    /// Asks for the pixels of the next frame once it is drawn; <paramref name="onCaptured"/> gets
    /// (width, height, RGBA bytes top row first) on the main thread. Returns false, and never calls
    /// back, when no host can capture.
    /// </summary>
    public static bool Request(Action<int, int, byte[]> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        if (!IsAvailable) return false;
        Requests.Add(onCaptured);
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
        Serving.Clear();
        Serving.AddRange(Requests);
        Requests.Clear();
        foreach (var callback in Serving)
        {
            try { callback(width, height, (byte[])rgba.Clone()); }
            catch (Exception e) { Log.Exception(e, "screen capture"); }
        }
        Serving.Clear();
    }

    /// <summary>Drops every waiting request and marks capture unavailable (host shut down, tests).</summary>
    public static void Reset()
    {
        Requests.Clear();
        IsAvailable = false;
    }
}
