using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws the 3D scene of every enabled camera (in depth order) into one render target of
/// <see cref="Screen.RenderTargetSize"/> pixels, then, in <see cref="Present"/>, scales that
/// target over the window. Per frame: the loaded scenes are walked once for mesh renderers,
/// sprite renderers, particle effects and the light; renderers whose bounds lie outside the
/// camera's frustum are skipped; opaque meshes draw first, then sprites and particles, then
/// transparent meshes far to near. With a shadow resolution above 0 (the current
/// <see cref="RenderPipelineSettings"/>) the light's shadow map is drawn first.
/// Life cycle (main thread): <see cref="Initialize"/> after the window opens,
/// <see cref="RenderScene"/> and <see cref="Present"/> each frame, <see cref="Shutdown"/> before it closes.
/// Allocation-free in steady state.
/// </summary>
public static class SceneRenderer
{
    private struct Item
    {
        public Mesh Mesh;
        public Material Material;
        public bool CastShadows;
        public bool ReceiveShadows;
        public Matrix4x4 Model;
        public Vector3 Center;
        public Vector3 Extents;
    }

    private const int RlQuads = 7;

    private static readonly List<Camera> s_cameras = new();
    private static readonly List<SpriteRenderer> s_sprites = new();
    private static readonly List<ParticleEffect> s_particles = new();
    private static readonly List<TextLayout.Quad> s_quads = new();
    private static Item[] s_items = new Item[256];
    private static int s_itemCount;
    private static int[] s_transparent = new int[64];
    private static float[] s_transparentKeys = new float[64];
    private static Light? s_light;

    private static LitShader? s_shader;
    private static SkyShader? s_sky;
    private static RenderTexture2D s_target;
    private static RenderTexture2D s_shadow;
    private static int s_shadowSize;
    private static Texture2D s_particleTexture;

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public static int DrawnRenderers { get; private set; }

    /// <summary>Renderers skipped by culling in the last frame (all cameras).</summary>
    public static int CulledRenderers { get; private set; }

    /// <summary>Triangles drawn by the cameras in the last frame (shadow pass not counted).</summary>
    public static int DrawnTriangles { get; private set; }

    /// <summary>Loads the shaders and helper textures; the window must be open.</summary>
    public static void Initialize()
    {
        if (s_shader is not null) return;
        GpuResources.ContextCreated();
        s_shader = new LitShader();
        s_sky = new SkyShader();
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        s_particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(s_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Releases every GPU resource of the drawing layer (meshes, textures, targets, shaders).</summary>
    public static void Shutdown()
    {
        if (s_shader is null) return;
        if (s_target.Id != 0) Raylib.UnloadRenderTexture(s_target);
        s_target = default;
        ReleaseShadowMap();
        if (s_particleTexture.Id != 0) Raylib.UnloadTexture(s_particleTexture);
        s_particleTexture = default;
        FontAtlas.Shared.ReleaseTexture();
        s_shader.Dispose();
        s_shader = null;
        s_sky?.Dispose();
        s_sky = null;
        GpuResources.ReleaseAll();
        s_light = null;
        Array.Clear(s_items);
        s_sprites.Clear();
        s_particles.Clear();
        s_cameras.Clear();
    }

    /// <summary>Draws the scene into the render target. Without a camera the target is cleared to black.</summary>
    public static void RenderScene()
    {
        if (s_shader is null) throw new InvalidOperationException("SceneRenderer.Initialize has not run");
        var (w, h) = Screen.RenderTargetSize();
        EnsureTarget(w, h);
        Collect();
        Camera.GetAllCameras(s_cameras);
        DrawnRenderers = 0;
        CulledRenderers = 0;
        DrawnTriangles = 0;
        var lighting = GatherLighting();

        Matrix4x4 lightVp = Matrix4x4.Identity;
        uint shadowTex = 0;
        var pipeline = RenderPipelineSettings.Current;
        if (s_cameras.Count > 0 && lighting.CastShadows && RenderSettings.Shadows && pipeline.ShadowResolution > 0)
        {
            lightVp = DrawShadowMap(s_cameras[0], lighting.Direction, pipeline.ShadowResolution);
            shadowTex = s_shadow.Depth.Id;
            lighting.ShadowTexel = 1f / s_shadowSize;
            lighting.ShadowNormalOffset = 2f * RenderSettings.ShadowDistance / s_shadowSize;
        }

        Raylib.BeginTextureMode(s_target);
        Raylib.ClearBackground(s_cameras.Count > 0 ? UI.UiRenderer.ToRaylib(s_cameras[0].BackgroundColor with { A = 1f }) : Raylib_cs.Color.Black);
        if (RenderSettings.Sky && s_cameras.Count > 0) s_sky?.Draw(s_cameras[0], lighting.Direction, lighting.Color);
        foreach (var cam in s_cameras) DrawCamera(cam, lighting, lightVp, shadowTex);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the scene target stretched over the window (call between BeginDrawing and EndDrawing).</summary>
    public static void Present(int windowWidth, int windowHeight)
    {
        if (s_target.Id == 0) return;
        var tex = s_target.Texture;
        // Translucent draws leave alpha below 1 in the target; it is opaque all the same.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void EnsureTarget(int w, int h)
    {
        if (s_target.Id != 0 && s_target.Texture.Width == w && s_target.Texture.Height == h) return;
        if (s_target.Id != 0) Raylib.UnloadRenderTexture(s_target);
        s_target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(s_target.Texture, TextureFilter.Bilinear);
    }

    // ---- collection ----

    private static void Collect()
    {
        s_itemCount = 0;
        s_sprites.Clear();
        s_particles.Clear();
        s_light = null;
        var scenes = Runtime.Current.Scenes;
        Walk(scenes.Persistent.Roots);
        Walk(scenes.Active.Roots);
    }

    private static void Walk(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private static void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Mesh is { IsDisposed: false, TriangleCount: > 0 } m && mr.Material is { } mat:
                    AddItem(obj, m, mat, mr.CastShadows, mr.ReceiveShadows);
                    break;
                case SkinnedMeshRenderer sk when sk.Mesh is { IsDisposed: false, TriangleCount: > 0 } m && sk.Material is { } mat:
                    AddItem(obj, m, mat, sk.CastShadows, true);
                    break;
                case SpriteRenderer sr:
                    s_sprites.Add(sr);
                    break;
                case ParticleEffect pe when pe.ParticleCount > 0:
                    s_particles.Add(pe);
                    break;
                case Light l when s_light is null:
                    s_light = l;
                    break;
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    private static void AddItem(SceneObject obj, Mesh mesh, Material material, bool cast, bool receive)
    {
        if (s_itemCount == s_items.Length) Array.Resize(ref s_items, s_items.Length * 2);
        ref var item = ref s_items[s_itemCount++];
        item.Mesh = mesh;
        item.Material = material;
        item.CastShadows = cast;
        item.ReceiveShadows = receive;
        item.Model = obj.Transform.LocalToWorld;
        Frustum.TransformBounds(mesh.Bounds, item.Model, out item.Center, out item.Extents);
    }

    private static FrameLighting GatherLighting()
    {
        var l = new FrameLighting
        {
            AmbientSky = FrameLighting.Rgb(RenderSettings.AmbientSkyColor),
            AmbientGround = FrameLighting.Rgb(RenderSettings.AmbientGroundColor),
            FogColor = FrameLighting.Rgb(RenderSettings.FogColor),
            FogStart = RenderSettings.FogStart,
            FogEnd = RenderSettings.FogEnd,
            Fog = RenderSettings.Fog,
            ShadowStrength = Math.Clamp(RenderSettings.ShadowStrength, 0f, 1f),
            Time = GameTime.Time,
        };
        if (s_light is not null)
        {
            l.Direction = s_light.Direction;
            l.Color = FrameLighting.Rgb(s_light.Color) * s_light.Intensity;
            l.CastShadows = s_light.Shadows;
        }
        else
        {
            l.Direction = RenderSettings.DefaultLightDirection.Normalized();
            l.Color = FrameLighting.Rgb(RenderSettings.DefaultLightColor);
            l.CastShadows = true;
        }
        if (l.Direction == Vector3.Zero) l.Direction = -Vector3.UnitY;
        return l;
    }

    // ---- one camera ----

    private static void DrawCamera(Camera cam, in FrameLighting lighting, in Matrix4x4 lightVp, uint shadowTex)
    {
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var shader = s_shader!;
        shader.Begin(lighting, camPos, lightVp, shadowTex);
        int transparent = 0;
        for (int i = 0; i < s_itemCount; i++)
        {
            ref var it = ref s_items[i];
            if (!frustum.Intersects(it.Center, it.Extents)) { CulledRenderers++; continue; }
            if (it.Material.Transparent)
            {
                if (transparent == s_transparent.Length)
                {
                    Array.Resize(ref s_transparent, transparent * 2);
                    Array.Resize(ref s_transparentKeys, transparent * 2);
                }
                s_transparent[transparent] = i;
                s_transparentKeys[transparent] = -Vector3.Dot(it.Center - camPos, camFwd);
                transparent++;
                continue;
            }
            DrawItem(shader, ref it, viewProj, frustum);
        }
        shader.End();

        DrawBillboards(cam, frustum);

        if (transparent > 0)
        {
            Array.Sort(s_transparentKeys, s_transparent, 0, transparent);
            Rlgl.DisableDepthMask();
            shader.Begin(lighting, camPos, lightVp, shadowTex);
            for (int k = 0; k < transparent; k++) DrawItem(shader, ref s_items[s_transparent[k]], viewProj, frustum);
            shader.End();
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawItem(LitShader shader, ref Item it, in Matrix4x4 viewProj, in Frustum frustum)
    {
        var mesh = GpuResources.MeshFor(it.Mesh);
        if (mesh is null) return;
        DrawnTriangles += shader.Draw(mesh, it.Material, TextureOf(it.Material), it.Model, viewProj, frustum, it.ReceiveShadows);
        DrawnRenderers++;
    }

    private static uint TextureOf(Material mat)
    {
        var path = mat.TexturePath;
        if (path is null) return GpuResources.WhiteTexture;
        if (!ReferenceEquals(mat.CachedTexturePath, path))
        {
            mat.CachedTexturePath = path;
            mat.CachedTexture = Resources.Load<Texture>(path);
            if (mat.CachedTexture is null) Log.Warning($"material {mat.Name}: texture \"{path}\" not found");
        }
        return GpuResources.TextureFor(mat.CachedTexture);
    }

    // ---- sprites, labels, particles ----

    private static void DrawBillboards(Camera cam, in Frustum frustum)
    {
        if (s_sprites.Count == 0 && s_particles.Count == 0) return;
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        var camPos = t.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var sr in s_sprites)
        {
            var pos = sr.Transform.Position;
            float hgt = sr.WorldHeight;
            if (!(hgt > 0f) || !frustum.Intersects(pos, new Vector3(hgt))) continue;
            if (sr.OffsetTowardCamera != 0f) pos += (camPos - pos).Normalized() * sr.OffsetTowardCamera;
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            DrawSprite(sr, pos, hgt, right, up);
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
        }
        foreach (var pe in s_particles)
        {
            Rlgl.SetTexture(s_particleTexture.Id);
            Rlgl.Begin(RlQuads);
            foreach (ref readonly var p in pe.Particles)
            {
                if (!(p.Size > 0f)) continue;
                Quad(p.Position, right * (p.Size * 0.5f), up * (p.Size * 0.5f), 0, 0, 1, 1, p.Color);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawSprite(SpriteRenderer sr, Vector3 pos, float height, Vector3 right, Vector3 up)
    {
        var sprite = sr.Sprite;
        var tint = sr.Color;
        if (sprite?.Label is { Length: > 0 } label)
        {
            DrawLabel(label, pos, height, right, up, sprite.LabelColor * tint, sprite.LabelOutline with { A = sprite.LabelOutline.A * tint.A });
            return;
        }
        uint tex = GpuResources.TextureFor(sprite?.Texture);
        float aspect = sprite?.Texture is { Width: > 0, Height: > 0 } tx ? (float)tx.Width / tx.Height : 1f;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(RlQuads);
        Quad(pos, right * (height * aspect * 0.5f), up * (height * 0.5f), 0, 0, 1, 1, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawLabel(string text, Vector3 center, float height, Vector3 right, Vector3 up, Color color, Color outline)
    {
        var atlas = FontAtlas.Shared;
        float fontSize = atlas.BaseSize;
        var size = TextLayout.Layout(atlas, text, fontSize, 0f, 0f, 0.5f, 1f, s_quads);
        var tex = atlas.EnsureTexture();
        if (tex.Id == 0 || size.Y <= 0f) return;
        float k = height / size.Y; // text units to world units
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        for (int pass = outline.A > 0f ? 0 : 1; pass < 2; pass++)
        {
            var c = pass == 0 ? outline : color;
            float o = pass == 0 ? fontSize * 0.06f : 0f;
            int copies = pass == 0 ? 8 : 1;
            for (int n = 0; n < copies; n++)
            {
                float ang = n * MathF.PI / 4f;
                float ox = MathF.Cos(ang) * o, oy = MathF.Sin(ang) * o;
                foreach (var q in s_quads)
                {
                    // Text units are y down from the block's top-left; the block is centred on the object.
                    float cx = q.X + q.Width * 0.5f + ox - size.X * 0.5f;
                    float cy = size.Y * 0.5f - (q.Y + q.Height * 0.5f + oy);
                    var qc = center + right * (cx * k) + up * (cy * k);
                    Quad(qc, right * (q.Width * 0.5f * k), up * (q.Height * 0.5f * k),
                        q.SrcX * iw, q.SrcY * ih, (q.SrcX + q.SrcWidth) * iw, (q.SrcY + q.SrcHeight) * ih, c);
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quad around <paramref name="c"/> with half-axes <paramref name="hx"/> (right) and <paramref name="hy"/> (up); v runs down the texture.</summary>
    private static void Quad(Vector3 c, Vector3 hx, Vector3 hy, float u0, float v0, float u1, float v1, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var tl = c - hx + hy;
        var bl = c - hx - hy;
        var br = c + hx - hy;
        var tr = c + hx + hy;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    // ---- shadows ----

    private static Matrix4x4 DrawShadowMap(Camera cam, Vector3 lightDir, int resolution)
    {
        EnsureShadowMap(resolution);
        float radius = MathF.Max(1f, RenderSettings.ShadowDistance * 0.5f);
        var camT = cam.Transform;
        var center = camT.Position + camT.Forward * radius;
        var rot = MathUtil.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var lightView);
        var c = Vector3.Transform(center, lightView);
        // Snap the box to whole texels so the shadows do not shimmer as the camera moves.
        float texel = 2f * radius / resolution;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        float near = c.Z - 4f * radius, far = c.Z + radius;
        var ortho = Orthographic(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, near, far);
        var lightVp = lightView * ortho;
        var frustum = Frustum.FromViewProjection(lightVp);

        Raylib.BeginTextureMode(s_shadow);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var shader = s_shader!;
        shader.BeginDepth();
        for (int i = 0; i < s_itemCount; i++)
        {
            ref var it = ref s_items[i];
            if (!it.CastShadows || it.Material.Transparent) continue;
            if (!frustum.Intersects(it.Center, it.Extents)) continue;
            var mesh = GpuResources.MeshFor(it.Mesh);
            if (mesh is not null) shader.DrawDepth(mesh, it.Model, lightVp, frustum);
        }
        Rlgl.DisableShader();
        Raylib.EndTextureMode();
        return lightVp;
    }

    /// <summary>Left-handed orthographic projection for OpenGL depth (−1…1), row-vector convention.</summary>
    internal static Matrix4x4 Orthographic(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, 2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    private static void EnsureShadowMap(int size)
    {
        if (s_shadow.Id != 0 && s_shadowSize == size) return;
        ReleaseShadowMap();
        var fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return;
        Rlgl.EnableFramebuffer(fb);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        if (!ok) Log.Warning("shadow map framebuffer is incomplete; shadows may be missing");
        s_shadow = new RenderTexture2D
        {
            Id = fb,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        s_shadowSize = size;
    }

    private static void ReleaseShadowMap()
    {
        if (s_shadow.Id == 0) return;
        Rlgl.UnloadFramebuffer(s_shadow.Id); // frees its attached depth texture too
        s_shadow = default;
        s_shadowSize = 0;
    }
}
