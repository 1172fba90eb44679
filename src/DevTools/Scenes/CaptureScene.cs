using System.Collections;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;
using Nubrak;

/// <summary>
/// A visual scene for the screenshot utility: four coloured quarters on the canvas; after a few
/// frames the screen is captured through <see cref="TextureUtil.CoGetScreenshot"/> and written to
/// "capture.png" in the data folder.
/// </summary>
public static class CaptureScene
{
    /// <summary>The scene's name for <c>--scene</c>.</summary>
    public const string Name = "capture";
    /// <summary>The capture's file name in the data folder.</summary>
    public const string FileName = "capture.png";

    /// <summary>Colours of the quarters: bottom-left, bottom-right, top-left, top-right.</summary>
    public static readonly Color[] Quarters =
    [
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.2f, 0.3f, 0.9f), new(0.95f, 0.85f, 0.2f),
    ];

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Color.White;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The parity of i picks the column and i < 2 the bottom row, so this order must match
        // Quarters: i = 2 gives anchors (0, 0.5) to (0.5, 1), the top-left.
        for (int i = 0; i < 4; i++)
        {
            var q = new SceneObject("Quarter" + i, canvas);
            var anchor = new Vector2(i % 2 == 0 ? 0f : 0.5f, i < 2 ? 0f : 0.5f);
            var rt = q.AddComponent<RectTransform>();
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor + new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Vector2.Zero;
            q.AddComponent<Image>().Color = Quarters[i];
        }
        new SceneObject("Capturer").AddComponent<Capturer>();
    }

    private sealed class Capturer : Component
    {
        protected override void Start() => StartRoutine(Capture());

        private static IEnumerator Capture()
        {
            // An iterator can have no out parameter and its yields go to the scheduler, so the
            // image or the exception comes back in this holder.
            var result = new CoRetVal<byte[]>();
            yield return TextureUtil.CoGetScreenshot(result, false, 3, TextureUtil.FileType.Png);
            // Leaving here keeps a failed capture from touching the output file.
            if (result.exception is not null || result.value is null)
            {
                Log.Error("capture: " + (result.exception?.Message ?? "no image"));
                yield break;
            }
            AtomicFile.WriteAllBytes(DataFolder.File(FileName), result.value);
            Log.Message($"capture: {result.value.Length} bytes written to {FileName}");
        }
    }
}
