/*
 * Measures the cost of rendering alone: the scene is built once and drawn repeatedly, with no
 * GameLoop running between frames. BenchmarkDotNet sets Shadow, then calls Setup, which opens the
 * window, starts the renderer, fills the scene and draws a few frames through Frame itself. The
 * measured calls to Frame then draw what Setup left in the engine's global state, so Setup must
 * have finished first. Cleanup takes the renderer and window down, so that the next Shadow value
 * starts from a new window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using ConfigFlags = Raylib_cs.ConfigFlags;

namespace Doubleroll.Bench;

/// <summary>
/// One drawn frame in a real (hidden) 540 × 960 window: 60 lit spheres with number labels, a
/// 40k-triangle floor, a particle burst and a small UI, with and without the 1024² shadow map.
/// Needs a display: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RenderBench
{
    [Params(0, 1024)]
    public int Shadow { get; set; }

    private ParticleEffect _fx = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        Runtime.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "bench");
        // Zero removes the frame cap; with one, EndDrawing would wait out the rest of the frame
        // and the benchmark would time the wait.
        Raylib.SetTargetFPS(0);
        Screen.Width = 540;
        Screen.Height = 960;
        RenderPipelineSettings.Current = new RenderPipelineSettings { ShadowResolution = Shadow };
        SceneRenderer.Initialize();

        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 40f;
        cam.Transform.Position = new Vector3(0, 12, -18);
        cam.Transform.Rotation = MathUtil.Euler(28f, 0f, 0f);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);

        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>().Set(Grid(20f, 80f, 100, 200), new Material("Floor") { Color = new Color(0.9f, 0.88f, 0.84f) });
        floor.Transform.Position = new Vector3(0, 0, 30);

        var sphere = MeshPrimitives.Sphere(0.5f, 32, 16);
        var mat = new Material("Ball") { Color = new Color(0.9f, 0.4f, 0.3f) };
        for (int i = 0; i < 60; i++)
        {
            var b = new SceneObject("Ball" + i);
            b.AddComponent<MeshRenderer>().Set(sphere, mat);
            // Six columns from x = -6.25 to 6.25. The division i / 6 is an integer one, giving ten
            // rows from z = 2 to 47: ball 13 stands in column 1, row 2, at (-3.75, 0.5, 12).
            b.Transform.Position = new Vector3((i % 6 - 2.5f) * 2.5f, 0.5f, 2f + i / 6 * 5f);
            // The number depends on i % 10, so the 60 balls share ten texts, 2 to 1024; ball 13
            // shows 2 << 3 = 16.
            var label = new SceneObject("num_" + (2 << (i % 10)), b);
            var sr = label.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.CreateLabel(label.Name, (2 << (i % 10)).ToString());
            sr.Size = 0.5f;
            sr.OffsetTowardCamera = 0.5f;
        }
        var fxObj = new SceneObject("Fx");
        fxObj.Transform.Position = new Vector3(0, 1, 10);
        _fx = fxObj.AddComponent<ParticleEffect>();
        _fx.BurstCount = 60;
        _fx.Lifetime = 100f;
        _fx.Play();
        // Frame does not step the effect, so the burst is moved on by hand here, far inside its
        // lifetime of 100.
        _fx.Step(0.1f);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var banner = new SceneObject("Banner", canvas);
        banner.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 160));
        var t = banner.AddComponent<Text>();
        t.Value = "关卡 12";
        t.FontSize = 100f;
        var fps = new SceneObject("Fps", canvas);
        fps.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, 20), new Vector2(500, 200));
        var ft = fps.AddComponent<Text>();
        ft.Value = "AVG: 60.0\nSPK: 58.2\n540x960 dpi=96";
        ft.FontSize = 40f;
        ft.Alignment = TextAnchor.LowerLeft;
        for (int i = 0; i < 6; i++)
        {
            var img = new SceneObject("Img" + i, canvas);
            img.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2((i - 2.5f) * 150f, 200), new Vector2(120, 120));
            img.AddComponent<Image>().CornerRadius = 30f;
        }
        // Work done only on the first draws happens here, outside the measurement; it must follow
        // the last object added.
        for (int i = 0; i < 5; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The renderer goes first because closing the window destroys the graphics context its
        // resources belong to.
        SceneRenderer.Shutdown();
        Raylib.CloseWindow();
    }

    /// <summary>Scene into the window (the target is the window's size), UI on top, buffers swapped.</summary>
    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        SceneRenderer.RenderFrame(540, 960);
        Raylib.EndDrawing();
    }

    private static Mesh Grid(float width, float depth, int nx, int nz)
    {
        var v = new Vector3[(nx + 1) * (nz + 1)];
        var n = new Vector3[v.Length];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                // Centred on the origin, x from -width/2 to width/2. The casts matter: x / nx in
                // integers would be 0 up to the last column.
                v[z * (nx + 1) + x] = new Vector3(width * ((float)x / nx - 0.5f), 0, depth * ((float)z / nz - 0.5f));
                n[z * (nx + 1) + x] = Vector3.UnitY;
            }
        var t = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // A row holds nx + 1 vertices, so c lies one row beyond a. With nx = 100, cell x =
                // 2, z = 1 gives a = 103, b = 104, c = 204, d = 205.
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                // Facing +y: (v1 − v0) × (v2 − v0) points up.
                t.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh("Grid");
        m.Set(v, t.ToArray(), n);
        return m;
    }
}
