using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Doubleroll.Tools.ContentKit;

/// <summary>
/// Builds template JSON and writes it the way the templates are read by people: two-space indents,
/// vectors and other arrays of plain values on one line, small objects (references, short
/// components) on one line. Every number is rounded to three decimals (no "-0"), so a rebuild
/// writes the same bytes and the files show no float noise. Every content tool writes through here.
/// </summary>
public static class TemplateJson
{
    public static JsonArray Vec(System.Numerics.Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JsonArray Vec(float x, float y, float z) => new(Num(x), Num(y), Num(z));

    public static JsonNode Num(float v)
    {
        double r = Math.Round(v, 3);
        if (r == 0) r = 0; // no "-0"
        return JsonValue.Create(r)!;
    }

    /// <summary>An integer as invariant text, for names and resource paths ("Prefabs/Balls/" + N(64)).</summary>
    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A field holding a resource by path.</summary>
    public static JsonObject Resource(string path) => new() { ["resource"] = path };

    /// <summary>A child that is a copy of another template.</summary>
    public static JsonObject TemplateRef(string path) => new() { ["template"] = path };

    /// <summary>A field holding an object of the same tree by path, or one of its components.</summary>
    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component is not null) o["component"] = component;
        return o;
    }

    public static JsonObject Component(string type, params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Node(string name, JsonArray? position = null, JsonArray? scale = null, string? tag = null,
        bool? active = null, JsonArray? components = null, JsonArray? children = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag is not null) o["tag"] = tag;
        if (active is not null) o["active"] = active.Value;
        if (position is not null) o["position"] = position;
        if (scale is not null) o["scale"] = scale;
        if (components is not null) o["components"] = components;
        if (children is not null) o["children"] = children;
        return o;
    }

    public static JsonArray Array(IEnumerable<JsonNode> items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    public static JsonArray Array(params JsonNode[] items) => Array((IEnumerable<JsonNode>)items);

    /// <summary>Writes <paramref name="node"/> to <paramref name="path"/> as <see cref="Write"/> lays it out, making the folder.</summary>
    public static void WriteFile(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Write(node));
    }

    public static string Write(JsonNode node, string? headerComment = null)
    {
        var sb = new StringBuilder();
        if (headerComment is not null)
            foreach (var line in headerComment.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int indent)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonValue v: sb.Append(Scalar(v)); break;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); break; }
                if (a.All(x => x is JsonValue || (x is JsonObject o && IsSmall(o))))
                {
                    var inline = "[" + string.Join(", ", a.Select(x => Inline(x))) + "]";
                    if (inline.Length + indent <= 110) { sb.Append(inline); break; }
                }
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    sb.Append(' ', indent + 2);
                    WriteNode(sb, a[i], indent + 2);
                    sb.Append(i + 1 < a.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append(']');
                break;
            case JsonObject o:
                if (IsSmall(o)) { sb.Append(Inline(o)); break; }
                sb.Append("{\n");
                int k = 0;
                foreach (var (key, value) in o)
                {
                    sb.Append(' ', indent + 2).Append(JsonSerializer.Serialize(key)).Append(": ");
                    WriteNode(sb, value, indent + 2);
                    sb.Append(++k < o.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append('}');
                break;
        }
    }

    /// <summary>An object of a few plain members that fits on a line.</summary>
    private static bool IsSmall(JsonObject o) =>
        o.Count <= 4 && o.All(p => IsFlat(p.Value) || (p.Value is JsonArray a && a.All(IsFlat))) && Inline(o).Length <= 104;

    /// <summary>A plain value, an array of plain values, or an object of a few plain members.</summary>
    private static bool IsFlat(JsonNode? n) => n switch
    {
        JsonValue => true,
        JsonArray a => a.All(x => x is JsonValue),
        JsonObject c => c.Count <= 3 && c.All(q => q.Value is JsonValue || (q.Value is JsonObject r && r.Count <= 2 && r.All(z => z.Value is JsonValue))),
        _ => false,
    };

    private static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v => Scalar(v),
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => JsonSerializer.Serialize(p.Key) + ": " + Inline(p.Value))) + " }",
        _ => throw new InvalidOperationException(),
    };

    private static string Scalar(JsonValue v)
    {
        if (v.TryGetValue(out double d)) return d.ToString("0.###", CultureInfo.InvariantCulture);
        if (v.TryGetValue(out float f)) return ((double)f).ToString("0.###", CultureInfo.InvariantCulture);
        if (v.TryGetValue(out int i)) return i.ToString(CultureInfo.InvariantCulture);
        return v.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
