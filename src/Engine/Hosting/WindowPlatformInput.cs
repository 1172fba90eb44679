using System.Numerics;
using Doubleroll.Engine.Input;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The window's mouse, touches and keyboard as the input system reads them: raylib's positions
/// (origin top-left, y down) become screen pixels with the origin at the bottom-left. On the
/// desktop raylib mirrors the pressed mouse as touch 0, so touches are read only while the mouse
/// button is up, to avoid counting one press twice. Main thread only.
/// </summary>
internal sealed class WindowPlatformInput : IPlatformInput
{
    public void ReadPointers(List<PointerSample> samples)
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        samples.Add(new PointerSample(-1, Flip(m, h), mouseDown));
        if (mouseDown) return;
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n && i < 10; i++)
            samples.Add(new PointerSample(Raylib.GetTouchPointId(i), Flip(Raylib.GetTouchPosition(i), h), true));
    }

    private static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)(int)key);
}
