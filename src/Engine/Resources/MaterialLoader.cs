using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine;

/// <summary>
/// Reads a material resource: JSON with "color" ([r,g,b,a] or "#RRGGBB"), "texture", "lit",
/// "specular", "emission", and for a pattern "pattern" ("road", "kerb", "water"), "color2",
/// "color3" and "patternScale" ([u, v] world units per texture unit). An unknown pattern or a bad scale fails the load with a message naming it.
/// </summary>
internal sealed class MaterialLoader : IResourceLoader
{
    private sealed class MaterialRecord
    {
        public Color color = Color.White;
        public string texture = "";
        public bool lit = true;
        public float specular = 0.2f;
        public Color emission = Color.Black;
        public string pattern = "";
        public Color color2 = Color.White;
        public Color color3 = Color.White;
        public float[] patternScale = [1f, 1f];
    }

    public IReadOnlyList<string> Extensions { get; } = [".mat.json"];

    public object Load(string file, string resourcePath)
    {
        var r = JsonRecord.FromJson<MaterialRecord>(File.ReadAllText(file));
        var pattern = r.pattern switch
        {
            "" or "none" => MaterialPattern.None,
            "road" => MaterialPattern.Road,
            "kerb" => MaterialPattern.Kerb,
            "water" => MaterialPattern.Water,
            _ => throw new ResourceException($"unknown pattern \"{r.pattern}\" (none, road, kerb, water)"),
        };
        if (r.patternScale is not { Length: 2 } ps || !float.IsFinite(ps[0]) || !float.IsFinite(ps[1]))
            throw new ResourceException($"\"patternScale\" must be two finite numbers");
        return new Material(System.IO.Path.GetFileName(resourcePath))
        {
            Pattern = pattern,
            Color2 = r.color2,
            Color3 = r.color3,
            PatternScale = new System.Numerics.Vector2(ps[0], ps[1]),
            Color = r.color,
            TexturePath = string.IsNullOrEmpty(r.texture) ? null : r.texture,
            Lit = r.lit,
            Specular = r.specular,
            Emission = r.emission,
        };
    }
}
