using System.Numerics;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>One mesh renderer as the frame collected it: mesh, material, flags and its world bounds.</summary>
internal struct RenderItem
{
    public Mesh Mesh;
    public Material Material;
    public bool CastShadows;
    public bool ReceiveShadows;
    public bool Background;
    public Matrix4x4 Model;
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>Draws the item with the lit shader's current pass; the triangles drawn, or −1 when its mesh is not on the GPU.</summary>
    public readonly int Draw(LitShader shader, in CameraView view)
    {
        var mesh = GpuResources.MeshFor(Mesh);
        if (mesh is null) return -1;
        return shader.Draw(mesh, Material, MaterialTextures.TextureOf(Material), Model, view.ViewProjection, view.Frustum, ReceiveShadows);
    }
}
