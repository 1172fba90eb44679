using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The content check of the level set: every template named by every level table loads (so every
/// resource it refers to exists) and makes a playable level — one player ball, a goal (or no goal
/// line), a road of at least two points, a trap zone under the whole course, ball numbers that
/// are powers of two from 2 to 2048 with a template for each, a par and a best for stars that the
/// level's balls can make; no two levels are the same; the
/// high-contrast material set has every material of the default set.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly TestEngine _game = new(checkoutContent: true);

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Tables() => new(Directory.GetFiles(Path.Combine(TestContent.Root, "LevelTables"), "*.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));

    public static TheoryData<string> TemplatesOfAllTables() => new(LevelNames());

    private static SortedSet<string> LevelNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(Path.Combine(TestContent.Root, "LevelTables"), "*.json"))
            foreach (var n in JsonRecord.FromJson<LevelTable>(File.ReadAllText(f)).levels) names.Add(n);
        return names;
    }

    [Fact]
    public void The_default_table_has_forty_levels_or_more_and_the_fallback_exists()
    {
        var main = LevelTable.Load("210603", RemoteConfig.DefaultLevelTableName);
        Assert.NotNull(main);
        Assert.True(main!.Count >= 40, $"table 210603 has {main.Count} levels");
        Assert.Equal(main.Count, main.levels.Distinct().Count());
        Assert.NotNull(Resources.Load<TextResource>("LevelTables/" + RemoteConfig.DefaultLevelTableName));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_loads_as_itself(string table)
    {
        var loaded = LevelTable.Load(table, "no-such-fallback");
        Assert.NotNull(loaded);
        Assert.True(loaded!.Count > 0);
        Assert.DoesNotContain(_game.Logged, l => l.Type >= LogType.Error);
    }

    [Theory]
    [MemberData(nameof(TemplatesOfAllTables))]
    public void Every_level_loads_and_is_playable(string name)
    {
        var template = Template.Load("Prefabs/Levels/" + name);
        Assert.True(template is not null, string.Join("\n", _game.Logged.Select(l => l.Text)));
        Assert.DoesNotContain(_game.Logged, l => l.Type >= LogType.Error);
        var root = template!.Root;
        Assert.Equal(name, root.Name);

        var manager = root.GetComponent<LevelManager>();
        Assert.NotNull(manager);
        Assert.Single(root.GetComponentsInChildren<PlayerObj>(true));

        var goals = root.GetComponentsInChildren<Goal>(true);
        var goalLines = root.GetComponentsInChildren<Collider>(true).Where(c => c.SceneObject.Tag == "Goal").ToArray();
        Assert.True(goals.Length == 1 || (goals.Length == 0 && goalLines.Length == 0), $"{goals.Length} goals, {goalLines.Length} goal lines");

        var road = manager!.RoadGenerator;
        Assert.NotNull(road);
        Assert.NotNull(road!.PointsRoot);
        var points = new List<RoadPoint>();
        RoadGenerator.CollectRoadPoints(points, road.PointsRoot!);
        Assert.True(points.Count >= 2, $"{points.Count} road points");

        foreach (var n in root.GetComponentsInChildren<Numbes>(true))
        {
            int v = n.Number;
            Assert.True(v is >= 2 and <= 2048 && (v & (v - 1)) == 0, $"ball {n.SceneObject.Name} carries {v}");
            Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture), n.SceneObject.Name);
        }

        // One trigger zone tagged "Trap" must lie under every point of the road (with its width)
        // and under the goal, its top below the road and its depth reaching below the sea.
        var zones = root.GetComponentsInChildren<BoxCollider>(true).Where(b => b.IsTrigger && b.SceneObject.Tag == "Trap").Select(WorldBox).ToArray();
        Assert.NotEmpty(zones);
        var covered = new List<Vector3>();
        foreach (var p in points)
        {
            var pos = p.Position;
            float h = p.Width / 2f;
            covered.AddRange([pos + new Vector3(h, 0, h), pos + new Vector3(-h, 0, -h), pos + new Vector3(h, 0, -h), pos + new Vector3(-h, 0, h)]);
        }
        if (goals.Length == 1) covered.Add(goals[0].Transform.Position + new Vector3(0f, 0f, 45f));
        float lowest = points.Min(p => p.Position.Y);
        Assert.Contains(zones, z => covered.All(c => c.X > z.min.X && c.X < z.max.X && c.Z > z.min.Z && c.Z < z.max.Z)
            && z.max.Y < lowest - 1f && z.min.Y < Ball.SeaLevel && z.max.Y > Ball.SeaLevel);
    }

    [Theory]
    [MemberData(nameof(TemplatesOfAllTables))]
    public void Every_level_has_star_targets_and_its_balls_can_make_the_best(string name)
    {
        var root = Template.Load("Prefabs/Levels/" + name)!.Root;
        var manager = root.GetComponent<LevelManager>()!;
        static bool PowerOfTwo(int n) => n is >= 4 and <= 2048 && (n & (n - 1)) == 0;
        Assert.True(PowerOfTwo(manager.Par) && PowerOfTwo(manager.Best) && manager.Best > manager.Par,
            $"{name}: par {manager.Par}, best {manager.Best}");

        // Follow the balls in road order (projected on the control polygon) with every number the
        // player's ball could carry, as a player free to skip any ball would.
        var points = new List<RoadPoint>();
        RoadGenerator.CollectRoadPoints(points, manager.RoadGenerator!.PointsRoot!);
        var line = points.Select(p => p.Position).ToArray();
        int carried = root.GetComponentInChildren<PlayerObj>(true)!.Number;
        foreach (var b in root.GetComponentsInChildren<Numbes>(true).OrderBy(b => Along(line, b.Transform.Position)))
            if (b.Number < 2048 && (carried & b.Number) != 0) carried |= b.Number * 2;
        int reach = 1 << System.Numerics.BitOperations.Log2((uint)carried);
        Assert.True(manager.Best <= reach, $"{name}: best {manager.Best}, but its balls make {reach} at most");
    }

    /// <summary>Distance along the polyline <paramref name="line"/> of the point nearest to <paramref name="p"/> (ground plane).</summary>
    private static float Along(Vector3[] line, Vector3 p)
    {
        float best = float.MaxValue, at = 0f, run = 0f;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var d = new Vector2(line[i + 1].X, line[i + 1].Z) - a;
            float len = d.Length();
            float t = len > 0f ? Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, d) / (len * len), 0f, 1f) : 0f;
            float dist = Vector2.Distance(a + d * t, new Vector2(p.X, p.Z));
            if (dist < best)
            {
                best = dist;
                at = run + t * len;
            }
            run += len;
        }
        return at;
    }

    [Fact]
    public void Every_ball_number_has_its_template()
    {
        for (int n = 2; n <= 2048; n *= 2)
        {
            var t = Template.Load("Prefabs/Balls/" + n);
            Assert.NotNull(t);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), t!.Name);
            Assert.Equal(n, t.Root.GetComponent<Numbes>()!.Number);
        }
    }

    [Fact]
    public void No_two_levels_are_the_same()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in LevelNames())
        {
            var root = Template.Load("Prefabs/Levels/" + name)!.Root;
            var points = new List<RoadPoint>();
            RoadGenerator.CollectRoadPoints(points, root.GetComponent<LevelManager>()!.RoadGenerator!.PointsRoot!);
            string road = string.Join(";", points.Select(p => $"{p.Position.X:0.0},{p.Position.Z:0.0},{p.Width:0.0}"));
            string balls = string.Join(";", root.GetComponentsInChildren<Numbes>(true).Select(b => $"{b.Number}@{b.Transform.Position.X:0.0},{b.Transform.Position.Z:0.0}"));
            string blocks = string.Join(";", root.GetComponentsInChildren<Trap>(true).Select(t => $"{t.Transform.Position.X:0.0},{t.Transform.Position.Z:0.0}"));
            // The same road may come back with other objects on it, the same objects never.
            string level = road + "|" + balls + "|" + blocks;
            Assert.False(seen.TryGetValue(level, out var other), $"{name} is the same level as {other}");
            Assert.False(seen.TryGetValue(balls, out other), $"{name} has the balls of {other}");
            seen[level] = name;
            seen[balls] = name;
        }
    }

    [Fact]
    public void The_high_contrast_set_has_every_material_of_the_default_set()
    {
        var defaults = Resources.List("Materials/24", ".mat.json");
        Assert.NotEmpty(defaults);
        foreach (var path in defaults)
        {
            string name = path["Materials/24/".Length..];
            var m = Resources.Load<Material>("Materials/25/" + name);
            Assert.True(m is not null, $"Materials/25/{name} is missing");
            Assert.Equal(name, m!.Name);
            if (m.TexturePath is { } texture)
                Assert.True(Resources.FindFile(texture, [".png", ".jpg"]) is not null, $"{name}: texture {texture} is missing");
        }
    }

    private static (Vector3 min, Vector3 max) WorldBox(BoxCollider box)
    {
        var m = box.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + box.Size * new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
