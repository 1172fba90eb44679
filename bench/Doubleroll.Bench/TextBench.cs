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
/// The UI pass of one frame in a hidden 1920 × 1080 window: a play screen's outlined texts (a
/// level title, a hint, a retry line) and six images with outlined number labels, over a cleared
/// window, buffers swapped. Needs a display: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TextBench
{
    /// <summary>Whether the texts are outlined.</summary>
    [Params(false, true)]
    public bool Outlined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        Runtime.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1920, 1080, "bench");
        Raylib.SetTargetFPS(0);
        Screen.Width = 1920;
        Screen.Height = 1080;
        SceneRenderer.Initialize();
        var outline = Outlined ? new Color(0.15f, 0.15f, 0.3f, 0.85f) : Color.Clear;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddText(canvas, "Level 30", new Vector2(0.2f, 0.9f), new Vector2(700, 160), 120f, outline);
        AddText(canvas, "Drag to steer · 拖动来转向", new Vector2(0.5f, 0.5f), new Vector2(1600, 120), 72f, outline);
        AddText(canvas, "Try again!", new Vector2(0.5f, 0.7f), new Vector2(900, 200), 140f, outline);
        for (int i = 0; i < 6; i++)
        {
            var img = new SceneObject("Img" + i, canvas);
            img.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2((i - 2.5f) * 150f, 200), new Vector2(120, 120));
            var label = Sprite.CreateLabel("n" + i, (2 << i).ToString());
            label.LabelOutline = Outlined ? new Color(0.1f, 0.1f, 0.2f, 0.9f) : Color.Clear;
            img.AddComponent<Image>().Sprite = label;
        }
        // The outlined sheet is made on a worker: wait for it, then let its upload happen here.
        Text.PrepareCharacters("Level 30Drag to steer · 拖动来转向Try again!");
        FontAtlas.Shared.OutlinePixels();
        for (int i = 0; i < 5; i++) Frame();
    }

    private static void AddText(SceneObject canvas, string value, Vector2 anchor, Vector2 size, float fontSize, Color outline)
    {
        var o = new SceneObject(value, canvas);
        o.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Outline = outline;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SceneRenderer.Shutdown();
        Raylib.CloseWindow();
    }

    /// <summary>Clear, the UI, swap.</summary>
    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        UiRenderer.Draw(1920, 1080);
        Raylib.EndDrawing();
    }
}
