namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A named picture for sprite renderers and UI images: either a texture, or a text label drawn
/// with the engine's font (the ball numbers are labels named "num_" followed by the number).
/// Sprites are shared assets; renderers refer to them.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="texture"/>, or a plain quad (or a label, once <see cref="Label"/> is set) without one.</summary>
    public Sprite(string name, Texture? texture = null)
    {
        Name = name;
        Texture = texture;
    }

    /// <summary>Name the game finds the sprite by ("num_8"); a loaded sprite takes its file name.</summary>
    public string Name { get; set; }

    /// <summary>The picture, or null for a label or a plain coloured quad.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Text drawn instead of a texture (null for none).</summary>
    public string? Label { get; set; }

    /// <summary>Colour of the label's glyphs.</summary>
    public Color LabelColor { get; set; } = Color.White;

    /// <summary>Colour of a thin outline around the label's glyphs; alpha 0 for none.</summary>
    public Color LabelOutline { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>A text sprite, such as <c>Sprite.CreateLabel("num_8", "8")</c>.</summary>
    public static Sprite CreateLabel(string name, string text, Color? color = null) =>
        new(name) { Label = text, LabelColor = color ?? Color.White };

    /// <summary>The sprite's <see cref="Name"/>, for logs.</summary>
    public override string ToString() => Name;
}
