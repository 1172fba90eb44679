namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// The sky behind the first camera's opaque scene (when <see cref="RenderSettings.Sky"/> is on):
/// the <see cref="SkyShader"/> over the pixels nothing covers, then the camera's matrices again
/// for the passes after it. Owns the sky shader.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly SkyShader _sky = new();

    /// <summary>Whether the sky was drawn in this frame.</summary>
    public bool Drawn { get; private set; }

    /// <summary>Starts the frame: no sky drawn yet.</summary>
    public void BeginFrame() => Drawn = false;

    /// <summary>Draws the sky for one camera, lit by the frame's light.</summary>
    public void Run(in CameraView view, in FrameLighting lighting)
    {
        _sky.Draw(view.Camera, lighting.Direction, lighting.Color);
        view.LoadMatrices();
        Drawn = true;
    }

    public void Dispose() => _sky.Dispose();
}
