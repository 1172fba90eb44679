using Raylib_cs;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// One camera's translucent meshes, which the <see cref="OpaquePass"/> found in view: sorted far
/// to near along the camera's facing and drawn with the lit shader, depth-tested without writing
/// depth, after the sky and the billboards.
/// </summary>
internal sealed class TranslucentPass
{
    private int[] _items = new int[64];
    private float[] _keys = new float[64];
    private int _count;

    /// <summary>Translucent renderers drawn this frame (all cameras).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Triangles the translucent renderers drew this frame.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Starts the frame's counts.</summary>
    public void BeginFrame()
    {
        DrawnRenderers = 0;
        DrawnTriangles = 0;
    }

    /// <summary>Starts a camera: no item waits.</summary>
    public void BeginCamera() => _count = 0;

    /// <summary>Item <paramref name="item"/> of the frame's lists waits to be drawn; lower <paramref name="key"/> draws first.</summary>
    public void Add(int item, float key)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _items[_count] = item;
        _keys[_count] = key;
        _count++;
    }

    /// <summary>Draws the waiting items in order; nothing (not even the shader) when none waits.</summary>
    public void Run(FrameLists lists, LitShader shader, in CameraView view, in FrameLighting lighting, ShadowPass shadow)
    {
        if (_count == 0) return;
        Array.Sort(_keys, _items, 0, _count);
        Rlgl.DisableDepthMask();
        shader.Begin(lighting, view.Position, shadow.LightViewProjection, shadow.DepthTexture);
        for (int k = 0; k < _count; k++)
        {
            int triangles = lists.Items[_items[k]].Draw(shader, view);
            if (triangles < 0) continue;
            DrawnTriangles += triangles;
            DrawnRenderers++;
        }
        shader.End();
        Rlgl.EnableDepthMask();
    }
}
