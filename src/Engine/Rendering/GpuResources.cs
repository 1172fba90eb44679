using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Tracks what the drawing layer put on the GPU (meshes, textures) so it can be released when the
/// window closes. <see cref="Generation"/> counts GL contexts: a handle made under an earlier
/// context is never freed into a later one. Main thread only.
/// </summary>
internal static class GpuResources
{
    // The meshes with a GPU copy: each leaves when it is disposed, so a level's meshes (and their
    // CPU data) do not stay alive for the rest of the run.
    private static readonly HashSet<Mesh> s_meshes = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Texture> s_textures = new();
    private static Texture2D s_white;

    public static int Generation { get; private set; }
    public static bool ContextAlive { get; private set; }

    /// <summary>The window host opened a GL context.</summary>
    public static void ContextCreated()
    {
        Generation++;
        ContextAlive = true;
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        s_white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Frees everything uploaded; call before the window closes.</summary>
    public static void ReleaseAll()
    {
        if (!ContextAlive) return;
        foreach (var m in s_meshes)
        {
            m.GpuHandle?.Dispose();
            m.GpuHandle = null;
            m.GpuVersion = -1;
        }
        s_meshes.Clear();
        foreach (var t in s_textures) ReleaseTexture(t);
        s_textures.Clear();
        if (s_white.Id != 0) Raylib.UnloadTexture(s_white);
        s_white = default;
        ContextAlive = false;
    }

    public static uint WhiteTexture => s_white.Id;

    /// <summary>Textures read and uploaded so far (the window host reports those of play).</summary>
    public static int TextureLoads { get; private set; }

    /// <summary>True when <see cref="TextureFor"/> would read <paramref name="texture"/>'s file now: it is not on the GPU, has not failed, and there is a GL context.</summary>
    public static bool NeedsLoad([NotNullWhen(true)] Texture? texture) =>
        texture is not null && !IsUploaded(texture) && !texture.LoadFailed && ContextAlive;

    private static bool IsUploaded(Texture texture) => texture.GpuId != 0 && texture.GpuGeneration == Generation;

    /// <summary>The GPU copy of a mesh, uploaded now if it is missing or stale; null for an empty or disposed mesh.</summary>
    public static GpuMesh? MeshFor(Mesh mesh)
    {
        if (mesh.IsDisposed || mesh.TriangleCount == 0) return null;
        if (mesh.GpuHandle is GpuMesh g && mesh.GpuVersion == mesh.Version) return g;
        mesh.GpuHandle?.Dispose();
        var up = GpuMesh.Upload(mesh);
        mesh.GpuHandle = up;
        mesh.GpuVersion = mesh.Version;
        Track(mesh);
        return up;
    }

    /// <summary>Meshes with a GPU copy held for release at the window's close.</summary>
    internal static int TrackedMeshCount => s_meshes.Count;

    internal static void Track(Mesh mesh) => s_meshes.Add(mesh);

    /// <summary>A disposed mesh (its GPU copy already freed) is no longer held.</summary>
    internal static void Forget(Mesh mesh) => s_meshes.Remove(mesh);

    /// <summary>GL id of a texture, loading it on first use; 0 when the file cannot be read (logged once).</summary>
    public static uint TextureFor(Texture? texture)
    {
        if (texture is null) return s_white.Id;
        if (IsUploaded(texture)) return texture.GpuId;
        if (texture.LoadFailed || !ContextAlive) return s_white.Id;
        TextureLoads++;
        var tex = LoadTextureFile(texture.FilePath, texture.Smooth);
        if (tex.Id == 0)
        {
            texture.LoadFailed = true;
            Log.Error($"texture {texture.Name}: cannot read {texture.FilePath}");
            return s_white.Id;
        }
        Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        texture.GpuId = tex.Id;
        texture.Width = tex.Width;
        texture.Height = tex.Height;
        texture.GpuGeneration = Generation;
        s_textures.Add(texture);
        return tex.Id;
    }

    // The image file read and uploaded, with its mip chain when it is sampled smoothly; no texture (id 0) when it cannot be read.
    private static unsafe Texture2D LoadTextureFile(string path, bool mipmaps)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return default;
        try
        {
            if (mipmaps) AddMipmaps(ref img);
            return Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Gives the image its mip chain, each level the average of 2 × 2 texels of the one above
    /// (rounded to nearest), as the GL's own generation makes it. On software GL that generation
    /// runs a blit shader compiled at its first use: 85 ms in the first frame, 1–20 ms a texture after.
    /// </summary>
    internal static unsafe void AddMipmaps(ref Image img)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        var (bytes, levels) = MipChain.Size(w, h);
        byte* chain = (byte*)Raylib.MemAlloc((uint)bytes);
        Buffer.MemoryCopy(img.Data, chain, bytes, (long)w * h * 4);
        MipChain.Fill(new Span<byte>(chain, bytes), w, h, levels);
        Raylib.MemFree(img.Data);
        img.Data = chain;
        img.Mipmaps = levels;
    }

    public static void ReleaseTexture(Texture texture)
    {
        if (texture.GpuId != 0 && texture.GpuGeneration == Generation && ContextAlive)
            Rlgl.UnloadTexture(texture.GpuId);
        texture.GpuId = 0;
    }
}
