using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws the 3D scene of every enabled camera (in depth order) at
/// <see cref="Screen.RenderTargetSize"/> pixels: straight into the window's framebuffer when that
/// is its size, else into one render target scaled over the window. Per frame: the loaded scenes
/// are walked once for mesh renderers, sprite renderers, particle effects and the light;
/// renderers whose bounds lie outside the camera's frustum are skipped; opaque meshes draw first
/// (the background ones last), then the sky behind them, then sprites and particles, then
/// transparent meshes far to near. With a shadow resolution above 0 (the current
/// <see cref="RenderPipelineSettings"/>) the light's shadow map is drawn first.
/// Life cycle (main thread): <see cref="Initialize"/> after the window opens,
/// <see cref="RenderScene"/> each frame between BeginDrawing and EndDrawing, <see cref="Shutdown"/> before it closes.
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
        public bool Background;
        public Matrix4x4 Model;
        public Vector3 Center;
        public Vector3 Extents;
    }

    private const int RlQuads = 7;

    // One engine context's drawing state: what the frame collected, the shaders and the render
    // targets it made. A window's GL objects only live on its thread, which is the main thread of
    // the context that opened it.
    private sealed class State
    {
        public readonly List<Camera> Cameras = new();
        public readonly List<SpriteRenderer> Sprites = new();
        public readonly List<ParticleEffect> Particles = new();
        public readonly List<TextLayout.Quad> Quads = new();
        public Item[] Items = new Item[256];
        public int ItemCount;
        public int[] Transparent = new int[64];
        public float[] TransparentKeys = new float[64];
        public Light? Light;
        public LitShader? Shader;
        public SkyShader? Sky;
        public RenderTexture2D Target;
        public RenderTexture2D Shadow;
        public int ShadowSize;
        public Texture2D ParticleTexture;
        public int DrawnRenderers;
        public int CulledRenderers;
        public int DrawnTriangles;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public static int DrawnRenderers => S.DrawnRenderers;

    /// <summary>Renderers skipped by culling in the last frame (all cameras).</summary>
    public static int CulledRenderers => S.CulledRenderers;

    /// <summary>Triangles drawn by the cameras in the last frame (shadow pass not counted).</summary>
    public static int DrawnTriangles => S.DrawnTriangles;

    /// <summary>Loads the shaders and helper textures; the window must be open.</summary>
    public static void Initialize()
    {
        if (S.Shader is not null) return;
        GpuResources.ContextCreated();
        S.Shader = new LitShader();
        S.Sky = new SkyShader();
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        S.ParticleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(S.ParticleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Releases every GPU resource of the drawing layer (meshes, textures, targets, shaders).</summary>
    public static void Shutdown()
    {
        if (S.Shader is null) return;
        if (S.Target.Id != 0) Raylib.UnloadRenderTexture(S.Target);
        S.Target = default;
        ReleaseShadowMap();
        if (S.ParticleTexture.Id != 0) Raylib.UnloadTexture(S.ParticleTexture);
        S.ParticleTexture = default;
        FontAtlas.Shared.ReleaseTexture();
        S.Shader.Dispose();
        S.Shader = null;
        S.Sky?.Dispose();
        S.Sky = null;
        GpuResources.ReleaseAll();
        S.Light = null;
        Array.Clear(S.Items);
        S.Sprites.Clear();
        S.Particles.Clear();
        S.Cameras.Clear();
    }

    /// <summary>
    /// Draws the frame's 3D picture over the whole window: the shadow map first, then the scene,
    /// straight into the window's framebuffer when the 3D target is the framebuffer's size, else
    /// into the render target, which is then scaled over the window. Without a camera the picture
    /// is black. Call between BeginDrawing and EndDrawing, before the overlays.
    /// </summary>
    /// <param name="windowWidth">Window width in screen coordinates (what the scaled target covers).</param>
    /// <param name="windowHeight">Window height in screen coordinates.</param>
    /// <param name="loadsAhead">
    /// How many textures, and how many shader variants, that the scene's renderers and sprites
    /// use, in view or not, may be made ready ahead of being seen in this frame (reading a texture
    /// costs 4–10 ms on software GL, a variant's first draws 10–30 ms: a number sprite first seen
    /// as the goal comes into view would stall that frame). The host lets the start-up frames
    /// take them all and each later frame one of each; what is in view is made ready when it is
    /// drawn in any case.
    /// </param>
    public static void RenderScene(int windowWidth, int windowHeight, int loadsAhead = 1)
    {
        if (S.Shader is null) throw new InvalidOperationException("SceneRenderer.Initialize has not run");
        var (w, h) = Screen.RenderTargetSize();
        // A target of the framebuffer's own size would only be copied over it: a full-screen
        // pass (and the clear under it) that costs 1.5 ms a frame on software GL.
        bool direct = w == Raylib.GetRenderWidth() && h == Raylib.GetRenderHeight();
        if (!direct) EnsureTarget(w, h);
        Collect();
        if (loadsAhead > 0) PrepareTextures(loadsAhead);
        Camera.GetAllCameras(S.Cameras);
        S.DrawnRenderers = 0;
        S.CulledRenderers = 0;
        S.DrawnTriangles = 0;
        var lighting = GatherLighting();

        Matrix4x4 lightVp = Matrix4x4.Identity;
        uint shadowTex = 0;
        var pipeline = RenderPipelineSettings.Current;
        if (S.Cameras.Count > 0 && lighting.CastShadows && RenderSettings.Shadows && pipeline.ShadowResolution > 0)
        {
            lightVp = DrawShadowMap(S.Cameras[0], lighting.Direction, pipeline.ShadowResolution);
            shadowTex = S.Shadow.Depth.Id;
            lighting.ShadowTexel = 1f / S.ShadowSize;
            lighting.ShadowNormalOffset = 2f * RenderSettings.ShadowDistance / S.ShadowSize;
        }

        if (direct)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
        }
        else
        {
            Raylib.BeginTextureMode(S.Target);
        }
        Raylib.ClearBackground(S.Cameras.Count > 0 ? UI.UiRenderer.ToRaylib(S.Cameras[0].BackgroundColor with { A = 1f }) : Raylib_cs.Color.Black);
        for (int i = 0; i < S.Cameras.Count; i++) DrawCamera(S.Cameras[i], lighting, lightVp, shadowTex, i == 0 && RenderSettings.Sky, i == 0 ? loadsAhead : 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (direct)
        {
            // Back to the 2D state BeginDrawing left for the overlays (framebuffer pixels).
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        else
        {
            Raylib.EndTextureMode();
            Present(windowWidth, windowHeight);
        }
    }

    /// <summary>Shader variants compiled since <see cref="Initialize"/>.</summary>
    internal static int ShaderVariantsCompiled => S.Shader?.CompiledVariants ?? 0;

    /// <summary>Draws the scene target stretched over the window.</summary>
    private static void Present(int windowWidth, int windowHeight)
    {
        var tex = S.Target.Texture;
        // Translucent draws leave alpha below 1 in the target; it is opaque all the same.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void EnsureTarget(int w, int h)
    {
        if (S.Target.Id != 0 && S.Target.Texture.Width == w && S.Target.Texture.Height == h) return;
        if (S.Target.Id != 0) Raylib.UnloadRenderTexture(S.Target);
        S.Target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(S.Target.Texture, TextureFilter.Bilinear);
    }

    // ---- collection ----

    private static void Collect()
    {
        var st = S;
        st.ItemCount = 0;
        st.Sprites.Clear();
        st.Particles.Clear();
        st.Light = null;
        var scenes = Runtime.Current.Scenes;
        Walk(st, scenes.Persistent.Roots);
        Walk(st, scenes.Active.Roots);
    }

    private static void Walk(State st, IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(st, roots[i]);
    }

    private static void Walk(State st, SceneObject obj)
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
                    AddItem(st, obj, m, mat, mr.CastShadows, mr.ReceiveShadows, mr.Background);
                    break;
                case SkinnedMeshRenderer sk when sk.Mesh is { IsDisposed: false, TriangleCount: > 0 } m && sk.Material is { } mat:
                    AddItem(st, obj, m, mat, sk.CastShadows, true, false);
                    break;
                case SpriteRenderer sr:
                    st.Sprites.Add(sr);
                    break;
                case ParticleEffect pe when pe.ParticleCount > 0:
                    st.Particles.Add(pe);
                    break;
                case Light l when st.Light is null:
                    st.Light = l;
                    break;
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(st, children[i].SceneObject);
    }

    private static void AddItem(State st, SceneObject obj, Mesh mesh, Material material, bool cast, bool receive, bool background)
    {
        if (st.ItemCount == st.Items.Length) Array.Resize(ref st.Items, st.Items.Length * 2);
        ref var item = ref st.Items[st.ItemCount++];
        item.Mesh = mesh;
        item.Material = material;
        item.CastShadows = cast;
        item.ReceiveShadows = receive;
        item.Background = background;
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
        if (S.Light is not null)
        {
            l.Direction = S.Light.Direction;
            l.Color = FrameLighting.Rgb(S.Light.Color) * S.Light.Intensity;
            l.CastShadows = S.Light.Shadows;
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

    private static void DrawCamera(Camera cam, in FrameLighting lighting, in Matrix4x4 lightVp, uint shadowTex, bool sky, int variantsAhead)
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

        var st = S;
        var shader = st.Shader!;
        shader.Begin(lighting, camPos, lightVp, shadowTex);
        if (variantsAhead > 0) PrepareVariants(st, shader, variantsAhead);
        int transparent = 0, background = 0;
        for (int i = 0; i < st.ItemCount; i++)
        {
            ref var it = ref st.Items[i];
            if (!frustum.Intersects(it.Center, it.Extents)) { st.CulledRenderers++; continue; }
            if (it.Background && !it.Material.Transparent)
            {
                background++;
                continue;
            }
            if (it.Material.Transparent)
            {
                if (transparent == st.Transparent.Length)
                {
                    Array.Resize(ref st.Transparent, transparent * 2);
                    Array.Resize(ref st.TransparentKeys, transparent * 2);
                }
                st.Transparent[transparent] = i;
                st.TransparentKeys[transparent] = -Vector3.Dot(it.Center - camPos, camFwd);
                transparent++;
                continue;
            }
            DrawItem(st, shader, ref it, viewProj, frustum);
        }
        for (int i = 0; i < st.ItemCount && background > 0; i++)
        {
            ref var it = ref st.Items[i];
            if (!it.Background || it.Material.Transparent || !frustum.Intersects(it.Center, it.Extents)) continue;
            DrawItem(st, shader, ref it, viewProj, frustum);
            background--;
        }
        shader.End();
        if (sky && st.Sky is not null)
        {
            st.Sky.Draw(cam, lighting.Direction, lighting.Color);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }

        DrawBillboards(cam, frustum);

        if (transparent > 0)
        {
            Array.Sort(st.TransparentKeys, st.Transparent, 0, transparent);
            Rlgl.DisableDepthMask();
            shader.Begin(lighting, camPos, lightVp, shadowTex);
            for (int k = 0; k < transparent; k++) DrawItem(st, shader, ref st.Items[st.Transparent[k]], viewProj, frustum);
            shader.End();
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawItem(State st, LitShader shader, ref Item it, in Matrix4x4 viewProj, in Frustum frustum)
    {
        var mesh = GpuResources.MeshFor(it.Mesh);
        if (mesh is null) return;
        st.DrawnTriangles += shader.Draw(mesh, it.Material, TextureOf(it.Material), it.Model, viewProj, frustum, it.ReceiveShadows);
        st.DrawnRenderers++;
    }

    // Makes ready the shader variants of the scene's materials not drawn yet, in the first
    // camera's opaque pass; a material whose texture is not loaded yet waits for it.
    private static void PrepareVariants(State st, LitShader shader, int budget)
    {
        for (int i = 0; i < st.ItemCount && budget > 0; i++)
        {
            ref var it = ref st.Items[i];
            var mat = it.Material;
            uint tex = GpuResources.WhiteTexture;
            if (mat.TexturePath is not null)
            {
                var t = ResolveTexture(mat);
                if (GpuResources.NeedsLoad(t)) continue;
                tex = GpuResources.TextureFor(t);
            }
            if (shader.Prepare(mat, tex, it.ReceiveShadows)) budget--;
        }
    }

    private static void PrepareTextures(int budget)
    {
        var st = S;
        foreach (var sr in st.Sprites)
        {
            if (budget <= 0) return;
            var sprite = sr.Sprite;
            if (sprite?.Label is { Length: > 0 } || !GpuResources.NeedsLoad(sprite?.Texture)) continue;
            GpuResources.TextureFor(sprite.Texture);
            budget--;
        }
        for (int i = 0; i < st.ItemCount && budget > 0; i++)
        {
            var tex = ResolveTexture(st.Items[i].Material);
            if (!GpuResources.NeedsLoad(tex)) continue;
            GpuResources.TextureFor(tex);
            budget--;
        }
    }

    private static uint TextureOf(Material mat) =>
        mat.TexturePath is null ? GpuResources.WhiteTexture : GpuResources.TextureFor(ResolveTexture(mat));

    // The material's texture resource, looked up again only when its path changes.
    private static Texture? ResolveTexture(Material mat)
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

    // ---- sprites, labels, particles ----

    private static void DrawBillboards(Camera cam, in Frustum frustum)
    {
        var st = S;
        if (st.Sprites.Count == 0 && st.Particles.Count == 0) return;
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        var camPos = t.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var sr in st.Sprites)
        {
            var pos = sr.Transform.Position;
            float hgt = sr.WorldHeight;
            if (!(hgt > 0f) || !frustum.Intersects(pos, new Vector3(hgt))) continue;
            if (sr.OffsetTowardCamera != 0f) pos += (camPos - pos).Normalized() * sr.OffsetTowardCamera;
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            DrawSprite(sr, pos, hgt, right, up);
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
        }
        foreach (var pe in st.Particles)
        {
            Rlgl.SetTexture(st.ParticleTexture.Id);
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
        var quads = S.Quads;
        var atlas = FontAtlas.Shared;
        float fontSize = atlas.BaseSize;
        var size = TextLayout.Layout(atlas, text, fontSize, 0f, 0f, 0.5f, 1f, quads);
        var tex = atlas.EnsureTexture();
        if (tex.Id == 0 || size.Y <= 0f) return;
        float k = height / size.Y; // text units to world units
        // Outlined in one pass where the outlined sheet is there: each glyph once.
        Texture2D sheet = default;
        bool oneQuad = outline.A > 0f && OutlinedText.Begin(atlas, outline, OutlinedText.Width.Label, out sheet);
        if (oneQuad) tex = sheet;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        for (int pass = outline.A > 0f && !oneQuad ? 0 : 1; pass < 2; pass++)
        {
            var c = pass == 0 ? outline : color;
            float o = pass == 0 ? fontSize * FontAtlas.LabelOutlineWidth : 0f;
            int copies = pass == 0 ? 8 : 1;
            for (int n = 0; n < copies; n++)
            {
                float ang = n * MathF.PI / 4f;
                float ox = MathF.Cos(ang) * o, oy = MathF.Sin(ang) * o;
                foreach (var q in quads)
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
        if (oneQuad) OutlinedText.End();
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
        var camT = cam.Transform;
        var lightVp = ShadowBox.ViewProjection(camT.Position, camT.Forward, lightDir, resolution, RenderSettings.ShadowDistance);
        var frustum = Frustum.FromViewProjection(lightVp);

        Raylib.BeginTextureMode(S.Shadow);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var st = S;
        var shader = st.Shader!;
        shader.BeginDepth();
        for (int i = 0; i < st.ItemCount; i++)
        {
            ref var it = ref st.Items[i];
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
        if (S.Shadow.Id != 0 && S.ShadowSize == size) return;
        ReleaseShadowMap();
        var fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return;
        Rlgl.EnableFramebuffer(fb);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        if (!ok) Log.Warning("shadow map framebuffer is incomplete; shadows may be missing");
        S.Shadow = new RenderTexture2D
        {
            Id = fb,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        S.ShadowSize = size;
    }

    private static void ReleaseShadowMap()
    {
        if (S.Shadow.Id == 0) return;
        Rlgl.UnloadFramebuffer(S.Shadow.Id); // frees its attached depth texture too
        S.Shadow = default;
        S.ShadowSize = 0;
    }
}
