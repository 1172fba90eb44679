using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// The light's shadow map: the depth of every opaque shadow caster inside the light's box around
/// the first camera's view, drawn into a square depth-only target first in the frame. Holds the
/// target (remade when the resolution changes) and, for the passes after it, the light's
/// view-projection and the depth texture; without a shadow this frame both are neutral.
/// </summary>
internal sealed class ShadowPass
{
    private RenderTexture2D _target;

    /// <summary>The light's view-projection of this frame's map (identity when none was drawn).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>This frame's depth texture, or 0 when no shadow map was drawn.</summary>
    public uint DepthTexture { get; private set; }

    /// <summary>Side of the shadow map in texels (0 before the first one).</summary>
    public int Size { get; private set; }

    /// <summary>Shadow casters drawn into the map this frame.</summary>
    public int Casters { get; private set; }

    /// <summary>No shadow this frame: the lit passes sample the white texture.</summary>
    public void Skip()
    {
        LightViewProjection = Matrix4x4.Identity;
        DepthTexture = 0;
        Casters = 0;
    }

    /// <summary>Draws the map for <paramref name="cam"/>'s view and a light shining along <paramref name="lightDir"/>.</summary>
    public void Run(FrameLists lists, LitShader shader, Camera cam, Vector3 lightDir, int resolution)
    {
        Casters = 0;
        EnsureTarget(resolution);
        var camT = cam.Transform;
        var lightVp = ShadowBox.ViewProjection(camT.Position, camT.Forward, lightDir, resolution, RenderSettings.ShadowDistance);
        var frustum = Frustum.FromViewProjection(lightVp);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        shader.BeginDepth();
        for (int i = 0; i < lists.ItemCount; i++)
        {
            ref var it = ref lists.Items[i];
            if (!it.CastShadows || it.Material.Transparent) continue;
            if (!frustum.Intersects(it.Center, it.Extents)) continue;
            var mesh = GpuResources.MeshFor(it.Mesh);
            if (mesh is null) continue;
            shader.DrawDepth(mesh, it.Model, lightVp, frustum);
            Casters++;
        }
        Rlgl.DisableShader();
        Raylib.EndTextureMode();
        LightViewProjection = lightVp;
        DepthTexture = _target.Depth.Id;
    }

    private void EnsureTarget(int size)
    {
        if (_target.Id != 0 && Size == size) return;
        Release();
        var fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return;
        Rlgl.EnableFramebuffer(fb);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        if (!ok) Log.Warning("shadow map framebuffer is incomplete; shadows may be missing");
        _target = new RenderTexture2D
        {
            Id = fb,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        Size = size;
    }

    /// <summary>Frees the map's framebuffer and its depth texture.</summary>
    public void Release()
    {
        Skip();
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id); // frees its attached depth texture too
        _target = default;
        Size = 0;
    }
}
