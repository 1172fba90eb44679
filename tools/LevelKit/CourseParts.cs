using System.Numerics;
using System.Text.Json;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// What the builder needs to know about the course templates it places, read from their files
/// so that a retuned ball size or trap shape is followed by the next build: each ball's radius,
/// and the placement of the trap, bar and bridge roots.
/// </summary>
public sealed class CourseParts
{
    public const string BallFolder = "Prefabs/Balls/";
    public const string PlayerTemplate = BallFolder + "Player";
    public const string TrapTemplate = BallFolder + "Trap";
    public const string BarTemplate = BallFolder + "Bar";
    public const string BridgeTemplate = BallFolder + "TwinBarBridge";
    public const string GoalTemplate = BallFolder + "Goal";
    public const string TrapZoneTemplate = BallFolder + "TrapZone";

    private readonly Dictionary<int, float> _radius;

    private CourseParts(Dictionary<int, float> radius) => _radius = radius;

    /// <summary>Radius of the ball of <paramref name="number"/>, world units.</summary>
    public float Radius(int number) => _radius.TryGetValue(number, out float r) ? r : throw new LevelBuildException($"no ball template for {number}");

    /// <summary>The trap's root placement in its template (its box is centred there).</summary>
    public (Vector3 position, Vector3 scale) Trap { get; private init; }
    public (Vector3 position, Vector3 scale) Bar { get; private init; }

    /// <summary>Length of the bridge's bars, world units.</summary>
    public float BridgeLength { get; private init; }

    /// <summary>Half the width across of the bridge's bars (outer edge), world units.</summary>
    public float BridgeHalfWidth { get; private init; }

    public static CourseParts Read(string content)
    {
        var radius = new Dictionary<int, float>();
        for (int n = 2; n <= 2048; n *= 2)
        {
            var root = Load(content, BallFolder + n);
            var scale = Vec(root, "scale", Vector3.One);
            float r = 0.5f;
            if (root.TryGetProperty("components", out var comps))
                foreach (var c in comps.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "SphereCollider" && c.TryGetProperty("Radius", out var rv)) r = rv.GetSingle();
            radius[n] = r * scale.X;
        }
        var bridge = Load(content, BridgeTemplate);
        float length = 0f, half = 0f;
        foreach (var child in bridge.GetProperty("children").EnumerateArray())
        {
            var p = Vec(child, "position", Vector3.Zero);
            var s = Vec(child, "scale", Vector3.One);
            length = MathF.Max(length, s.Z);
            half = MathF.Max(half, MathF.Abs(p.X) + s.X / 2f);
        }
        return new CourseParts(radius)
        {
            Trap = RootPlacement(content, TrapTemplate),
            Bar = RootPlacement(content, BarTemplate),
            BridgeLength = length,
            BridgeHalfWidth = half,
        };
    }

    private static (Vector3, Vector3) RootPlacement(string content, string path)
    {
        var root = Load(content, path);
        return (Vec(root, "position", Vector3.Zero), Vec(root, "scale", Vector3.One));
    }

    private static JsonElement Load(string content, string path)
    {
        var file = Path.Combine(content, path + ".prefab.json");
        if (!File.Exists(file)) throw new LevelBuildException($"course template {path} not found ({file})");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.Clone();
    }

    private static Vector3 Vec(JsonElement node, string key, Vector3 fallback)
    {
        if (!node.TryGetProperty(key, out var a)) return fallback;
        return new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    }
}
