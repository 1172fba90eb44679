using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The level editor's scene ("editor", opened by <c>--edit NAME</c>): the level being edited,
/// drawn from the template its description builds (the game's own road, balls, traps, bars,
/// bridges and goal), a camera over it (a top-down map of the whole road, or a free 3-D view),
/// and the side panel, status line and help overlay of <see cref="LevelEditor"/>.
/// </summary>
public static class EditorScene
{
    /// <summary>The scene's name in the scene manager.</summary>
    public const string Name = "editor";

    private static LevelDocument? s_document;
    private static string s_content = "";
    private static string s_levels = "";

    /// <summary>Registers the scene under <see cref="Name"/>; it edits the description <see cref="Open"/> opened, else a new "Untitled".</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The level's measurement (M), kept across play-tests.</summary>
    public static LevelMeasure Measure { get; } = new();

    /// <summary>Frames from the end of a measurement to its picture: the heat discs and the panel show it from the frame after.</summary>
    private const int MeasuredDelay = 3;

    /// <summary>
    /// A screenshot's moment: true <see cref="MeasuredDelay"/> frames after a measurement of
    /// <see cref="Measure"/> ended (its heatmap and panel drawn, or why it failed); a measurement
    /// that ends in real time thus gives the same picture however long its runs took.
    /// </summary>
    public static Func<bool> MeasuredMoment()
    {
        int since = -1;
        bool began = false;
        return () =>
        {
            if (since < 0)
            {
                began |= Measure.Running;
                if (!began || Measure.Running) return false;
                since = 0;
                Log.Message("screenshot moment \"measured\" reached");
            }
            return since++ >= MeasuredDelay;
        };
    }

    private static (int selected, bool map)? s_remembered;

    /// <summary>Keeps the selection and the view for the editor's return from a play-test.</summary>
    public static void Remember(int selected, bool map) => s_remembered = (selected, map);

    /// <summary>The selection and view kept by <see cref="Remember"/>, once.</summary>
    public static (int selected, bool map)? TakeRemembered()
    {
        var r = s_remembered;
        s_remembered = null;
        return r;
    }

    /// <summary>
    /// Opens <paramref name="name"/> (a level description in <paramref name="levels"/>, or a new one)
    /// for the scene, with the course parts of <paramref name="content"/>.
    /// </summary>
    /// <exception cref="LevelBuildException">The course templates in the content cannot be read.</exception>
    public static LevelDocument Open(string name, string levels, string content)
    {
        var file = name.EndsWith(".lvl", StringComparison.Ordinal) || name.EndsWith(".draft", StringComparison.Ordinal) ? name : name + ".lvl";
        var path = Path.IsPathRooted(file) || file.Contains('/') ? Path.GetFullPath(file) : Path.Combine(levels, file);
        s_content = content;
        s_levels = Path.GetFullPath(levels);
        s_document = LevelDocument.Open(path, CourseParts.Read(content));
        return s_document;
    }

    private static void Build(Scene scene)
    {
        // The game's own look; the fog further off, since the editor shows the whole level at once.
        GameScene.ApplyWorldLook();
        RenderSettings.FogStart = 400f;
        RenderSettings.FogEnd = 1600f;
        // Nothing of the level moves while it is edited: no fixed step runs.
        GameTime.TimeScale = 0f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.FarClipPlane = 4000f;
        cam.BackgroundColor = RenderSettings.FogColor;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);

        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);

        var editor = new SceneObject("Level Editor").AddComponent<LevelEditor>();
        editor.Camera = cam;
        editor.Panel = Label(canvasObj, "Panel", new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(470f, 696f), new Vector2(0f, 1f), 17f, TextAnchor.UpperLeft, new Color(0.05f, 0.07f, 0.12f, 0.78f));
        editor.Status = Label(canvasObj, "Status", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(1256f, 34f), new Vector2(0.5f, 0f), 18f, TextAnchor.MiddleLeft, new Color(0.05f, 0.07f, 0.12f, 0.7f));
        editor.Help = Label(canvasObj, "Help", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 600f), new Vector2(0.5f, 0.5f), 19f, TextAnchor.UpperLeft, new Color(0.02f, 0.03f, 0.06f, 0.88f));
        // No description opened: a new one in the folder above the content (the checkout when run from one).
        var checkout = Path.GetDirectoryName(Path.GetFullPath(Resources.Root)) ?? Resources.Root;
        editor.Document = s_document ?? LevelDocument.FromText(Path.Combine(checkout, "Untitled.lvl"), "", CourseParts.Read(Resources.Root));
        editor.Content = s_content.Length > 0 ? s_content : Resources.Root;
        editor.Levels = s_levels;
    }

    private static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float fontSize, TextAnchor align, Color background)
    {
        var box = new SceneObject(name, canvas);
        box.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        var bg = box.AddComponent<Image>();
        bg.Color = background;
        bg.CornerRadius = 8f;
        bg.RaycastTarget = false;
        var textObj = new SceneObject("Text", box);
        textObj.AddComponent<RectTransform>().Stretch(10f);
        var text = textObj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
