namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>A material's texture as the passes draw it: its resource, looked up again only when its path changes.</summary>
internal static class MaterialTextures
{
    /// <summary>The GL texture a material draws with: the white one without a texture path, else its texture (loaded when needed).</summary>
    public static uint TextureOf(Material mat) =>
        mat.TexturePath is null ? GpuResources.WhiteTexture : GpuResources.TextureFor(Resolve(mat));

    /// <summary>The material's texture resource, or null without a path or when none is found (warned once per path).</summary>
    public static Texture? Resolve(Material mat)
    {
        var path = mat.TexturePath;
        if (path is null) return null;
        if (!ReferenceEquals(mat.CachedTexturePath, path))
        {
            mat.CachedTexturePath = path;
            mat.CachedTexture = Resources.Load<Texture>(path);
            if (mat.CachedTexture is null) Log.Warning($"material {mat.Name}: texture \"{path}\" not found");
        }
        return mat.CachedTexture;
    }
}
