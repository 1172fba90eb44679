using System.Numerics;
using System.Text.Json.Nodes;
using static Doubleroll.Tools.ContentKit.TemplateJson;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Places a description's objects on its road, checks the level, and writes its template:
/// a root with the level manager; "Road" with the road generator and its control points under
/// "Road/Points"; the player's ball; the numbered balls, traps, bars and bridges in groups; the
/// goal at the road's end; and one trap zone under the whole course, so a ball that falls off
/// anywhere ends the level.
/// </summary>
public static class LevelWriter
{
    public const string FloorMaterial = "Materials/24/Road";
    public const string SideMaterial = "Materials/24/RoadSide";
    public const string RoadPhysics = "Prefabs/Levels/Shared/Road";

    /// <summary>How far inside the road edge a ball must start: the wall is 0.54 deep from the edge.</summary>
    private const float EdgeKeep = 0.6f;

    /// <summary>Depth of the edge wall from the road's edge: a block may stand flush against it.</summary>
    private const float WallDepth = 0.54f;

    /// <summary>Default distance along the road of the player's ball.</summary>
    private const float PlayerStart = 4f;

    /// <summary>Length of goal beyond the road's end (deck, holes, end wall), for the trap zone.</summary>
    private const float GoalDepth = 50f;

    /// <summary>Lowest allowed top of the trap zone: the sea (−3) must lie inside it, or a ball would float on it.</summary>
    private const float TrapZoneLowestTop = -2.5f;

    public static BuiltLevel Build(LevelDescription desc, CourseParts parts) => Build(desc, parts, fromSpot: false);

    /// <summary>
    /// As <see cref="Build(LevelDescription, CourseParts)"/>; with <paramref name="fromSpot"/>, a
    /// copy of a level whose player the level editor moved to a spot to play from there, with a
    /// ball of another number: the check that nothing which ends a run stands in the first
    /// seconds of rolling is left out (the maker plays up to the trap on purpose).
    /// </summary>
    public static BuiltLevel Build(LevelDescription desc, CourseParts parts, bool fromSpot)
    {
        var road = RoadPath.Build(desc);
        if (road.FindSelfApproach(6f) is { } near)
            throw new LevelBuildException($"{Path.GetFileName(desc.File)}: the road comes back within {near.distance:0.#} of itself (at {near.s1:0} and {near.s2:0} along it); the road query would mix the two places up");
        foreach (var (from, to) in road.Gaps)
            if (to - from > parts.BridgeLength - 2f)
                throw new LevelBuildException($"{Path.GetFileName(desc.File)}: the gap at {from - RoadPath.RunUp:0} is {to - from:0.#} long; the bridge ({parts.BridgeLength}) must rest 1 unit on each side");

        var objects = Place(desc, road, parts);
        Check(desc, road, objects, fromSpot);
        var root = Template(desc, road, parts, objects);
        string header = $"{desc.Name}: {desc.Title}\nWritten by tools/LevelBuilder from levels/{Path.GetFileName(desc.File)}; edit that file and rebuild.";
        int best = Reachable(objects);
        if (desc.StarsLine == 0)
            throw new LevelBuildException($"{Path.GetFileName(desc.File)}: no stars line; give \"stars par P best B\" (the numbers to arrive with for two and three stars)");
        if (desc.Best > best)
            throw LevelBuildException.At(desc.File, desc.StarsLine, $"best {desc.Best} cannot be reached: swallowing balls in road order reaches {best} at most");
        // The best is the largest number the level gives: one below it would hand out three stars short of the top.
        if (desc.Best < best)
            throw LevelBuildException.At(desc.File, desc.StarsLine, $"best {desc.Best} is below what the balls can reach ({best}, swallowing them in road order): the best is the largest number the level gives");
        return new BuiltLevel(desc.Name, desc.Title, Write(root, header), road.Length,
            objects.Count(o => o.Kind == ItemKind.Ball), objects.Count(o => o.Kind == ItemKind.Trap),
            objects.Count(o => o.Kind == ItemKind.Bar), road.Gaps.Count, road.Points.Min(p => p.Width), road.Points.Max(p => p.Width), best);
    }

    /// <summary>
    /// The highest number a ball can reach on the level, whatever it skips: every number it could
    /// carry is followed along the road, and a ball of one of them adds its double. (Where it can
    /// steer is not checked here; the expert autopilot's runs show that.)
    /// </summary>
    public static int Reachable(IEnumerable<PlacedObject> objects)
    {
        int start = objects.FirstOrDefault(o => o.Kind == ItemKind.Player)?.Number ?? 2;
        int carried = 1 << BitOperations.Log2((uint)Math.Max(2, start)); // bit e: 2^e can be carried here
        foreach (var o in objects.Where(o => o.Kind == ItemKind.Ball).OrderBy(o => o.S))
            if (o.Number < 2048 && (carried & o.Number) != 0) carried |= o.Number * 2;
        return 1 << BitOperations.Log2((uint)carried);
    }

    private static List<PlacedObject> Place(LevelDescription desc, RoadPath road, CourseParts parts)
    {
        var list = new List<PlacedObject>();
        bool player = false;
        foreach (var item in desc.Items)
        {
            float start = item.At < 0f ? road.Length + item.At : item.At + RoadPath.RunUp;
            for (int c = 0; c < item.Count; c++)
            {
                float s0 = start + c * item.Every;
                switch (item.Kind)
                {
                    case ItemKind.Player:
                        if (player) throw LevelBuildException.At(desc.File, item.Line, "a second player ball");
                        player = true;
                        list.Add(Ball(ItemKind.Player, 2, s0, item.Across[0], road, parts, item.Line));
                        break;
                    case ItemKind.Ball:
                        for (int k = 0; k < item.Across.Length; k++)
                            list.Add(Ball(ItemKind.Ball, item.Numbers.Length == 1 ? item.Numbers[0] : item.Numbers[k], s0, item.Across[k], road, parts, item.Line));
                        break;
                    case ItemKind.Chain:
                        for (int k = 0; k < item.Numbers.Length; k++)
                            list.Add(Ball(ItemKind.Ball, item.Numbers[k], s0 + k * item.Every, item.Across[0], road, parts, item.Line));
                        break;
                    case ItemKind.Fence:
                        list.AddRange(Fence(desc, road, parts, s0, item.Across[0], item.Width > 0f ? item.Width : FenceOpening, item.Line));
                        break;
                    case ItemKind.Trap:
                    case ItemKind.Bar:
                    {
                        var (pos, scale) = item.Kind == ItemKind.Trap ? parts.Trap : parts.Bar;
                        float w = item.Width > 0f ? item.Width : scale.X;
                        foreach (float x in item.Across)
                        {
                            var at = road.At(s0);
                            var euler = Orientation(at.Forward);
                            var rot = Doubleroll.Engine.MathUtil.Euler(euler);
                            var world = at.Position + at.Right * x + Vector3.Transform(pos, rot);
                            list.Add(new PlacedObject(item.Kind, 0, s0, x, world, euler, w / 2f, scale.Z / 2f, w, item.Line));
                        }
                        break;
                    }
                }
            }
        }
        if (!player) list.Insert(0, Ball(ItemKind.Player, 2, PlayerStart + RoadPath.RunUp, 0f, road, parts, 0));
        return list;
    }

    /// <summary>Width of a fence's opening unless the description gives one.</summary>
    private const float FenceOpening = 3.6f;

    /// <summary>Widest trap block of a fence; longer spans are split into equal blocks.</summary>
    private const float FenceBlock = 2.2f;

    /// <summary>
    /// Traps from wall to wall at <paramref name="s"/> but for an opening <paramref name="opening"/>
    /// wide centred at <paramref name="gap"/>: each side is cut into equal blocks no wider than <see cref="FenceBlock"/>.
    /// </summary>
    private static IEnumerable<PlacedObject> Fence(LevelDescription desc, RoadPath road, CourseParts parts, float s, float gap, float opening, int line)
    {
        var at = road.At(s);
        float half = at.Width / 2f - WallDepth;
        float lo = gap - opening / 2f, hi = gap + opening / 2f;
        if (lo < -half - 1e-3f || hi > half + 1e-3f)
            throw LevelBuildException.At(desc.File, line, $"the fence's opening {lo:0.##}..{hi:0.##} reaches past the walls (±{half:0.##})");
        var (pos, scale) = parts.Trap;
        var euler = Orientation(at.Forward);
        var rot = Doubleroll.Engine.MathUtil.Euler(euler);
        foreach (var (from, to) in new[] { (-half, lo), (hi, half) })
        {
            float span = to - from;
            if (span < 0.3f) continue;
            int n = (int)MathF.Ceiling(span / FenceBlock);
            float w = span / n;
            for (int k = 0; k < n; k++)
            {
                float x = from + w * (k + 0.5f);
                var world = at.Position + at.Right * x + Vector3.Transform(pos, rot);
                yield return new PlacedObject(ItemKind.Trap, 0, s, x, world, euler, w / 2f, scale.Z / 2f, w, line);
            }
        }
    }

    private static PlacedObject Ball(ItemKind kind, int number, float s, float x, RoadPath road, CourseParts parts, int line)
    {
        var at = road.At(s);
        float r = parts.Radius(number);
        var pos = at.Position + at.Right * x + Vector3.UnitY * (r + 0.02f);
        return new PlacedObject(kind, number, s, x, pos, Vector3.Zero, r, r, 0f, line);
    }

    /// <summary>Euler degrees that turn an object's +z onto <paramref name="forward"/> (yaw, then pitch for slopes).</summary>
    private static Vector3 Orientation(Vector3 forward)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }

    /// <summary>Road units after the player's ball in which no trap or gap may stand (about 3 s of rolling).</summary>
    public const float SafeStart = 36f;

    private static void Check(LevelDescription desc, RoadPath road, List<PlacedObject> objects, bool fromSpot)
    {
        foreach (var o in objects)
        {
            string what = o.Kind == ItemKind.Ball || o.Kind == ItemKind.Player ? $"{o.Kind.ToString().ToLowerInvariant()} {o.Number}" : o.Kind.ToString().ToLowerInvariant();
            if (o.S < RoadPath.RunUp || o.S > road.Length - 1f)
                throw LevelBuildException.At(desc.File, o.Line, $"{what} at {o.S - RoadPath.RunUp:0.#} lies outside the road (0..{road.Length - RoadPath.RunUp - 1f:0})");
            var at = road.At(o.S);
            float keep = o.Kind is ItemKind.Trap or ItemKind.Bar ? WallDepth : EdgeKeep;
            if (MathF.Abs(o.X) + o.HalfAcross > at.Width / 2f - keep + 1e-3f)
                throw LevelBuildException.At(desc.File, o.Line, $"{what} at {o.S - RoadPath.RunUp:0.#}, x {o.X} reaches past the road's edge (width {at.Width:0.#} there)");
            foreach (var (from, to) in road.Gaps)
                if (o.S + o.HalfAlong > from - 1f && o.S - o.HalfAlong < to + 1f)
                    throw LevelBuildException.At(desc.File, o.Line, $"{what} at {o.S - RoadPath.RunUp:0.#} stands in or next to the gap {from - RoadPath.RunUp:0.#}..{to - RoadPath.RunUp:0.#}");
        }
        // Nothing that can end a run stands at the gate: the first seconds of rolling are for looking.
        float start = objects.FirstOrDefault(o => o.Kind == ItemKind.Player)?.S ?? RoadPath.RunUp;
        foreach (var o in objects)
            if (o.Kind == ItemKind.Trap && o.S - o.HalfAlong < start + SafeStart && !fromSpot)
                throw LevelBuildException.At(desc.File, o.Line, $"trap at {o.S - RoadPath.RunUp:0.#} stands within {SafeStart:0} of the start: nothing that can end a run may stand in the first seconds of rolling");
        foreach (var (from, _) in road.Gaps)
            if (from < start + SafeStart && !fromSpot)
                throw new LevelBuildException($"{Path.GetFileName(desc.File)}: the gap at {from - RoadPath.RunUp:0} lies within {SafeStart:0} of the start: nothing that can end a run may stand in the first seconds of rolling");
        // Balls must not start touching one another or a trap: they would merge or be knocked at once.
        for (int a = 0; a < objects.Count; a++)
            for (int b = a + 1; b < objects.Count; b++)
            {
                var p = objects[a];
                var q = objects[b];
                bool pBall = p.Kind is ItemKind.Ball or ItemKind.Player, qBall = q.Kind is ItemKind.Ball or ItemKind.Player;
                if (!pBall && !qBall) continue;
                float dAlong = MathF.Abs(p.S - q.S), dAcross = MathF.Abs(p.X - q.X);
                bool overlap = pBall && qBall
                    ? Vector3.Distance(p.Position, q.Position) < p.HalfAcross + q.HalfAcross + 0.2f
                    : dAlong < p.HalfAlong + q.HalfAlong + 0.2f && dAcross < p.HalfAcross + q.HalfAcross + 0.2f;
                if (overlap)
                    throw LevelBuildException.At(desc.File, Math.Max(p.Line, q.Line),
                        $"{Describe(p)} and {Describe(q)} overlap");
            }
    }

    private static string Describe(PlacedObject o) =>
        (o.Kind is ItemKind.Ball or ItemKind.Player ? $"{o.Kind.ToString().ToLowerInvariant()} {o.Number}" : o.Kind.ToString().ToLowerInvariant()) + $" at {o.S - RoadPath.RunUp:0.#}/{o.X:0.#}";

    private static JsonObject Template(LevelDescription desc, RoadPath road, CourseParts parts, List<PlacedObject> objects)
    {
        var points = new JsonArray();
        for (int i = 0; i < road.Points.Count; i++)
        {
            var p = road.Points[i];
            var comp = new JsonObject { ["type"] = "RoadPoint", ["width"] = Num(p.Width) };
            if (p.IsEnd) comp["isEnd"] = true;
            points.Add(new JsonObject { ["name"] = $"P{i:00}", ["position"] = Vec(p.Position), ["components"] = new JsonArray(comp) });
        }
        var roadNode = new JsonObject
        {
            ["name"] = "Road",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "RoadGenerator",
                ["pointsRoot"] = new JsonObject { ["ref"] = "Road/Points" },
                ["floorMaterial"] = new JsonObject { ["resource"] = FloorMaterial },
                ["sideMaterial"] = new JsonObject { ["resource"] = SideMaterial },
                ["physicMaterial"] = new JsonObject { ["resource"] = RoadPhysics },
            }),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "Points", ["children"] = points }),
        };

        var children = new JsonArray { roadNode };
        var player = objects.First(o => o.Kind == ItemKind.Player);
        children.Add(new JsonObject { ["template"] = CourseParts.PlayerTemplate, ["position"] = Vec(player.Position) });

        children.Add(Group("Balls", objects.Where(o => o.Kind == ItemKind.Ball).Select(o =>
            (JsonNode)new JsonObject { ["template"] = CourseParts.BallFolder + o.Number, ["position"] = Vec(o.Position) })));
        children.Add(Group("Traps", objects.Where(o => o.Kind == ItemKind.Trap).Select(o => Box(CourseParts.TrapTemplate, o, parts.Trap.scale))));
        children.Add(Group("Bars", objects.Where(o => o.Kind == ItemKind.Bar).Select(o => Box(CourseParts.BarTemplate, o, parts.Bar.scale))));

        var bridges = new List<JsonNode>();
        foreach (var (from, to) in road.Gaps)
        {
            var at = road.At((from + to) / 2f);
            bridges.Add(new JsonObject { ["template"] = CourseParts.BridgeTemplate, ["position"] = Vec(at.Position), ["rotation"] = Vec(Orientation(at.Forward)) });
        }
        children.Add(Group("Bridges", bridges));

        var end = road.Points[^1].Position;
        children.Add(new JsonObject { ["template"] = CourseParts.GoalTemplate, ["position"] = Vec(end + new Vector3(0f, 0f, 2f)) });
        children.Add(TrapZone(desc, road, end));

        return new JsonObject
        {
            ["name"] = desc.Name,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "LevelManager",
                ["roadGenerator"] = new JsonObject { ["ref"] = "Road", ["component"] = "RoadGenerator" },
                ["par"] = desc.Par,
                ["best"] = desc.Best,
            }),
            ["children"] = children,
        };
    }

    private static JsonObject Box(string template, PlacedObject o, Vector3 templateScale)
    {
        var node = new JsonObject { ["template"] = template, ["position"] = Vec(o.Position) };
        if (o.Euler != Vector3.Zero) node["rotation"] = Vec(o.Euler);
        if (MathF.Abs(o.Width - templateScale.X) > 1e-4f) node["scale"] = Vec(templateScale with { X = o.Width });
        return node;
    }

    private static JsonObject Group(string name, IEnumerable<JsonNode> items)
    {
        var g = new JsonObject { ["name"] = name };
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        if (a.Count > 0) g["children"] = a;
        return g;
    }

    /// <summary>
    /// A trigger box under the whole course (road and goal) with room to spare on every side. Its top
    /// lies 3.5 below the lowest deck (below the goal's pits), its bottom well below the sea.
    /// </summary>
    private static JsonObject TrapZone(LevelDescription desc, RoadPath road, Vector3 end)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in road.Samples)
        {
            var half = new Vector3(s.Width / 2f, 0f, s.Width / 2f);
            min = Vector3.Min(min, s.Position - half);
            max = Vector3.Max(max, s.Position + half);
        }
        min = Vector3.Min(min, end + new Vector3(-8f, 0f, 0f));
        max = Vector3.Max(max, end + new Vector3(8f, 0f, GoalDepth));
        const float margin = 40f, bottom = -10f;
        float top = min.Y - 3.5f;
        if (top < TrapZoneLowestTop)
            throw new LevelBuildException($"{Path.GetFileName(desc.File)}: the road goes down to {min.Y:0.#}; the trap zone below it would sit under the sea");
        var centre = new Vector3((min.X + max.X) / 2f, (top + bottom) / 2f, (min.Z + max.Z) / 2f);
        var size = new Vector3(max.X - min.X + 2f * margin, top - bottom, max.Z - min.Z + 2f * margin);
        return new JsonObject { ["template"] = CourseParts.TrapZoneTemplate, ["position"] = Vec(centre), ["scale"] = Vec(size) };
    }
}
