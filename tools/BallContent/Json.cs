/*
 * Assembles template JSON as a tree of System.Text.Json nodes and saves it as indented text.
 * Callers build leaves first and pass them into the node, component and array helpers, which
 * attach them to a new parent. A JsonNode can have only one parent, so each use needs a freshly
 * built node. The write step serialises the finished tree, then shortens vectors and references by
 * regex on the text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BallContent;

/// <summary>Small builders for template JSON: nodes, components, references.</summary>
public static class Json
{
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    public static JsonArray Vec(float x, float y, float z) => new(R(x), R(y), R(z));

    public static JsonObject Resource(string path) => new() { ["resource"] = path };
    public static JsonObject TemplateRef(string path) => new() { ["template"] = path };
    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component is not null) o["component"] = component;
        return o;
    }

    /// <summary>
    /// Fields are set through the indexer, so a repeated key keeps the last value and a field
    /// called "type" would replace the type. A null value is written as JSON null, not left out.
    /// </summary>
    public static JsonObject Component(string type, params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>
    /// Arguments left null produce no key at all, while an empty array is still written. Keys
    /// appear in the file in the order they are set here.
    /// </summary>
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

    /// <summary>
    /// The cast picks the other overload; without it the call would bind to this method again and
    /// recurse without end.
    /// </summary>
    public static JsonArray Array(params JsonNode[] items) => Array((IEnumerable<JsonNode>)items);

    /// <summary>Rounds to 4 decimals, so the files do not show float noise.</summary>
    public static JsonNode R(float v) => JsonValue.Create(Math.Round((double)v, 4))!;

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Write(string path, JsonNode node)
    {
        // The path needs a folder part: a bare file name gives an empty folder name, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = node.ToJsonString(s_options);
        // Vectors and single-key references on one line each: the files stay readable.
        text = Regex.Replace(text, @"\[\s*(-?[\d.]+(?:,\s*-?[\d.]+)*)\s*\]", m => "[" + Regex.Replace(m.Groups[1].Value, @",\s*", ", ") + "]");
        text = Regex.Replace(text, @"\{\s*(""(?:resource|template|ref)"": ""[^""]*"")\s*\}", "{ $1 }");
        // Matches only "ref" followed by "component", the order in which Ref inserts them.
        text = Regex.Replace(text, @"\{\s*(""ref"": ""[^""]*""),\s*(""component"": ""[^""]*"")\s*\}", "{ $1, $2 }");
        File.WriteAllText(path, text + "\n");
    }
}
