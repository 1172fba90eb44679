using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine;

/// <summary>Reads a material resource: JSON with "color" ([r,g,b,a] or "#RRGGBB"), "texture", "lit", "specular", "emission".</summary>
internal sealed class MaterialLoader : IResourceLoader
{
    private sealed class MaterialRecord
    {
        public Color color = Color.White;
        public string texture = "";
        public bool lit = true;
        public float specular = 0.2f;
        public Color emission = Color.Black;
    }

    public IReadOnlyList<string> Extensions { get; } = [".mat.json"];

    public object Load(string file, string resourcePath)
    {
        var r = JsonRecord.FromJson<MaterialRecord>(File.ReadAllText(file));
        return new Material(System.IO.Path.GetFileName(resourcePath))
        {
            Color = r.color,
            TexturePath = string.IsNullOrEmpty(r.texture) ? null : r.texture,
            Lit = r.lit,
            Specular = r.specular,
            Emission = r.emission,
        };
    }
}
