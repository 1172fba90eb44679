namespace Doubleroll.Engine.UI;

/// <summary>
/// A string drawn in its rectangle with the engine's merged font (Latin and CJK glyphs in one
/// string), wrapped at the rectangle's width unless <see cref="Wrap"/> is off, aligned by
/// <see cref="Alignment"/>. <see cref="FontSize"/> is the glyph height in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _value = "";
    [SerializeField] private float _fontSize = 48f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private Color _outline = Color.Clear;

    /// <summary>
    /// Puts every character of <paramref name="characters"/> into the font's glyph sheet at its next
    /// build: a game names at start-up the words it will show, so that a word first shown in play
    /// does not rebuild the sheet (tens of milliseconds) in that frame.
    /// </summary>
    public static void PrepareCharacters(string characters) => Rendering.FontAtlas.Shared.Request(characters);

    /// <summary>
    /// Prepares the characters of every text of the loaded scenes, hidden ones included (the host
    /// does it while starting up); with a window open, also the sheet's outlines, waiting for them,
    /// so that play starts with every text outlined in one pass.
    /// </summary>
    public static void PrepareSceneTexts()
    {
        foreach (var root in SceneManager.AllRoots())
            foreach (var text in root.GetComponentsInChildren<Text>(true))
                PrepareCharacters(text.Value);
        if (Rendering.GpuResources.ContextAlive) Rendering.FontAtlas.Shared.OutlinePixels();
    }

    /// <summary>The string shown ("" for none); line breaks with '\n'.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Glyph height in canvas units (above 0).</summary>
    public float FontSize { get => _fontSize; set => _fontSize = MathF.Max(1f, value); }

    /// <summary>Where the text block sits in the rectangle, and how its lines align.</summary>
    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Multiplier of the line distance (1: the font's normal spacing).</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = MathF.Max(0.1f, value); }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    /// <summary>Colour of a thin outline around the glyphs; alpha 0 for none.</summary>
    public Color Outline { get => _outline; set => _outline = value; }

    internal override void Render(in UiDrawContext ctx)
    {
        var c = DrawColor;
        if (c.A <= 0f || _value.Length == 0) return;
        var r = ctx.ToScreen(RectTransform.WorldRect);
        RectTransform.Compute(out _, out var scale);
        UiRenderer.DrawText(_value, r, c, _fontSize * ctx.Scale * MathF.Abs(scale.Y), _alignment, _lineSpacing, _wrap, _outline);
    }
}
