namespace Doubleroll.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a colour, an optional texture (a resource path), lit or unlit.
/// Materials are resources ("Materials/…" JSON) or made in code; renderers share them.
/// </summary>
public sealed class Material
{
    /// <summary>A white, lit, untextured material.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>Name for logs; a loaded material takes its file name.</summary>
    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture when there is one; alpha below 1 makes the material <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Resource path of the texture image, or null.</summary>
    public string? TexturePath { get; set; }
    /// <summary>Lit by the directional light and ambient, or drawn in its flat colour.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Strength of the specular highlight, 0 for matte.</summary>
    public float Specular { get; set; } = 0.2f;
    /// <summary>Colour added regardless of light (glow).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>A pattern painted over the colour by the lit shader.</summary>
    public MaterialPattern Pattern { get; set; }
    /// <summary>The pattern's second and third colours (stripes, sides, ripples).</summary>
    public Color Color2 { get; set; } = Color.White;
    /// <summary>The pattern's third colour.</summary>
    public Color Color3 { get; set; } = Color.White;
    /// <summary>World units per unit of texture u and v, for patterns laid out by texture coordinates.</summary>
    public System.Numerics.Vector2 PatternScale { get; set; } = System.Numerics.Vector2.One;
    /// <summary>
    /// Places on a <see cref="MaterialPattern.Road"/>, in world units along it (texture v × scale):
    /// x the start line, y the goal line; z above 0.5 draws them. Set per level by the game.
    /// </summary>
    public System.Numerics.Vector4 Marks { get; set; }
    /// <summary>Drawn after opaque objects with blending when alpha &lt; 1.</summary>
    public bool Transparent => Color.A < 0.999f;

    /// <summary>The drawing layer's cache of the texture loaded for <see cref="TexturePath"/>.</summary>
    internal string? CachedTexturePath { get; set; }
    internal Texture? CachedTexture { get; set; }

    /// <summary>A new material with the same settings (named <paramref name="name"/>, else this one's name), to change without touching the renderers that share this one.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, TexturePath = TexturePath, Lit = Lit, Specular = Specular, Emission = Emission,
        Pattern = Pattern, Color2 = Color2, Color3 = Color3, PatternScale = PatternScale, Marks = Marks,
    };
}
