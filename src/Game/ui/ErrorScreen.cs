using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>
/// A full-window message for a game that cannot go on (no playable level, no service hub): a dark
/// backdrop, a title and the details with the log's place, drawn above everything else and kept
/// across scene loads, so the player reads what went wrong instead of a blank window. Built in code:
/// it must work when the content it would come from is what is missing. Main thread only.
/// </summary>
public sealed class ErrorScreen : Component
{
    private Text? _title;
    private Text? _detail;

    /// <summary>The screen shown in this run, or null.</summary>
    public static ErrorScreen? Current { get => EngineContext.Current.Get<Holder>().Screen; private set => EngineContext.Current.Get<Holder>().Screen = value; }

    // The screen of one engine context.
    private sealed class Holder
    {
        public ErrorScreen? Screen;
    }

    /// <summary>The shown title; empty before the screen is built.</summary>
    public string Title => _title?.Value ?? "";
    /// <summary>The shown detail text; empty before the screen is built.</summary>
    public string Detail => _detail?.Value ?? "";

    /// <summary>Shows (or rewrites) the message: <paramref name="title"/> large, <paramref name="detail"/> below it.</summary>
    public static ErrorScreen Show(string title, string detail)
    {
        if (Current is not { IsDestroyed: false } screen || screen.SceneObject.Scene != SceneManager.PersistentScene)
        {
            var root = new SceneObject("ErrorScreen");
            SceneManager.DontDestroyOnLoad(root);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 2000;
            root.AddComponent<RectTransform>().Stretch();
            screen = root.AddComponent<ErrorScreen>();
            screen.Build(root);
            Current = screen;
        }
        screen._title!.Value = title;
        screen._detail!.Value = detail;
        return screen;
    }

    private void Build(SceneObject root)
    {
        var backdrop = new SceneObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        // Opaque and a raycast target: nothing of the game below it takes a click.
        backdrop.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 1f);
        _title = Label(root, "Title", new Vector2(0f, 200f), new Vector2(960f, 200f), 72f, new Color(1f, 0.55f, 0.35f));
        _detail = Label(root, "Detail", new Vector2(0f, -120f), new Vector2(960f, 440f), 38f, new Color(0.88f, 0.9f, 0.94f));
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        var t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = true;
        t.RaycastTarget = false;
        return t;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
