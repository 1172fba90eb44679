using System.Numerics;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// One camera's opaque meshes with the lit shader, depth written: the frame's items in collected
/// order, those outside the camera's frustum culled, the background ones after all the others
/// (they cover what is left behind the scene), the translucent ones in view handed to the
/// <see cref="TranslucentPass"/> with their depth along the camera's facing. In the first camera
/// it also makes ready the shader variants that the scene's materials will need.
/// </summary>
internal sealed class OpaquePass
{
    /// <summary>Opaque renderers drawn this frame (all cameras).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Renderers outside the cameras' frustums this frame (all cameras, translucent ones too).</summary>
    public int CulledRenderers { get; private set; }

    /// <summary>Triangles the opaque renderers drew this frame.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Starts the frame's counts.</summary>
    public void BeginFrame()
    {
        DrawnRenderers = 0;
        CulledRenderers = 0;
        DrawnTriangles = 0;
    }

    /// <summary>
    /// Draws the opaque items of <paramref name="lists"/> for one camera; the shader pass is begun
    /// and ended here. <paramref name="variantsAhead"/>: how many shader variants not drawn yet
    /// to make ready first.
    /// </summary>
    public void Run(FrameLists lists, LitShader shader, in CameraView view, in FrameLighting lighting, ShadowPass shadow,
        TranslucentPass translucent, int variantsAhead)
    {
        shader.Begin(lighting, view.Position, shadow.LightViewProjection, shadow.DepthTexture);
        if (variantsAhead > 0) PrepareVariants(lists, shader, variantsAhead);
        int background = 0;
        for (int i = 0; i < lists.ItemCount; i++)
        {
            ref var it = ref lists.Items[i];
            if (!view.Frustum.Intersects(it.Center, it.Extents)) { CulledRenderers++; continue; }
            if (it.Background && !it.Material.Transparent)
            {
                background++;
                continue;
            }
            if (it.Material.Transparent)
            {
                translucent.Add(i, -Vector3.Dot(it.Center - view.Position, view.Forward));
                continue;
            }
            Draw(shader, ref it, view);
        }
        for (int i = 0; i < lists.ItemCount && background > 0; i++)
        {
            ref var it = ref lists.Items[i];
            if (!it.Background || it.Material.Transparent || !view.Frustum.Intersects(it.Center, it.Extents)) continue;
            Draw(shader, ref it, view);
            background--;
        }
        shader.End();
    }

    private void Draw(LitShader shader, ref RenderItem it, in CameraView view)
    {
        int triangles = it.Draw(shader, view);
        if (triangles < 0) return;
        DrawnTriangles += triangles;
        DrawnRenderers++;
    }

    // Makes ready the shader variants of the scene's materials not drawn yet; a material whose
    // texture is not loaded yet waits for it.
    private static void PrepareVariants(FrameLists lists, LitShader shader, int budget)
    {
        for (int i = 0; i < lists.ItemCount && budget > 0; i++)
        {
            ref var it = ref lists.Items[i];
            var mat = it.Material;
            uint tex = GpuResources.WhiteTexture;
            if (mat.TexturePath is not null)
            {
                var t = MaterialTextures.Resolve(mat);
                if (GpuResources.NeedsLoad(t)) continue;
                tex = GpuResources.TextureFor(t);
            }
            if (shader.Prepare(mat, tex, it.ReceiveShadows)) budget--;
        }
    }
}
