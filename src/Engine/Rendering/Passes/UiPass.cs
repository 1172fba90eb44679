using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>The canvases over the finished 3D picture, in window pixels (<see cref="UiRenderer"/>), last in the frame.</summary>
internal sealed class UiPass
{
    /// <summary>Canvases drawn this frame.</summary>
    public int Canvases { get; private set; }

    /// <summary>Draws every canvas over a window of the given size.</summary>
    public void Run(int windowWidth, int windowHeight) => Canvases = UiRenderer.Draw(windowWidth, windowHeight);
}
