/*
 * Formats a JsonNode tree as text that people can read and a rebuild can reproduce. Callers make
 * numbers with Num and Vec and pass the tree to Write, which starts WriteNode at indent 0.
 * WriteNode recurses through containers and, where IsSmall or the array test allows, hands a whole
 * subtree to Inline instead. Both use Scalar for plain values, so a value looks the same in either
 * layout.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Writes JSON the way the templates are read by people: two-space indents, vectors and other
/// arrays of plain values on one line, small objects (references, short components) on one line.
/// Numbers are rounded to three decimals, so a rebuild writes the same bytes.
/// </summary>
public static class JsonText
{
    public static JsonArray Vec(System.Numerics.Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JsonNode Num(float v)
    {
        // Rounding happens after the widening to double, so 0.1f, which widens to about
        // 0.1000000015, is stored as plain 0.1.
        double r = Math.Round(v, 3);
        if (r == 0) r = 0; // no "-0"
        return JsonValue.Create(r)!;
    }

    public static string Write(JsonNode node, string? headerComment = null)
    {
        var sb = new StringBuilder();
        // Header lines become // comments, which strict JSON forbids, so a reader must be set to
        // skip them.
        if (headerComment is not null)
            foreach (var line in headerComment.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already written the first line's indent or key; indent serves only the
    /// children and the closing bracket.
    /// </summary>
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
                    // The width counts the indent but not a key before the array. An array that is
                    // too long falls through to one element per line.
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

    /// <summary>
    /// Num stores doubles, which the first test catches; a JsonValue made from an int does not
    /// answer as a double and reaches the third. The "0.###" format drops trailing zeros, so 2.50
    /// prints as 2.5.
    /// </summary>
    private static string Scalar(JsonValue v)
    {
        if (v.TryGetValue(out double d)) return d.ToString("0.###", CultureInfo.InvariantCulture);
        if (v.TryGetValue(out float f)) return ((double)f).ToString("0.###", CultureInfo.InvariantCulture);
        if (v.TryGetValue(out int i)) return i.ToString(CultureInfo.InvariantCulture);
        return v.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
