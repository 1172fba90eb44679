using System.Text.Json.Nodes;
using static Doubleroll.Tools.ContentKit.TemplateJson;

namespace BallContent;

/// <summary>
/// The course templates: the goal, a trap block, a trap zone, a bar and a twin-bar bridge. Boxes are
/// unit cubes scaled by their transform (renderer and collider alike).
/// <para>
/// The goal's frame: x across (the deck is <see cref="DeckWidth"/> wide), y up (the deck's top at 0),
/// z forward. The goal line lies at z = 0; hole k (for 2^(k+1)) is centred at z = 4 + <see cref="UnitSize"/> × k.
/// The wall object sits at z = 0 and holds its box just behind the first hole, so at
/// z = <see cref="UnitSize"/> × k it closes the row right behind hole k. A filled hole's floor rises
/// to 0.1 below its trigger zone, which puts the floor's collider level with the deck; its disc is
/// drawn 0.1 lower.
/// </para>
/// </summary>
public static class CourseTemplates
{
    public const float UnitSize = 4f;
    public const float DeckWidth = 13f;
    public const float Opening = 3.4f;
    public const float PitDepth = 2.5f;
    private const float Slab = 0.5f;
    private const string Folder = BallTemplates.Folder;

    public static void Write(string content)
    {
        WriteFile(Path.Combine(content, Folder, "Goal.prefab.json"), Goal());
        WriteFile(Path.Combine(content, Folder, "Trap.prefab.json"), Box("Trap", 0, 0.5f, 0, 2, 1, 1, "Trap", "Trap", extra: Component("Trap")));
        WriteFile(Path.Combine(content, Folder, "TrapZone.prefab.json"),
            Node("TrapZone", tag: "Trap", scale: Vec(200, 4, 2000), components: Array(
                Component("BoxCollider", ("IsTrigger", true)), Component("Trap"))));
        WriteFile(Path.Combine(content, Folder, "Bar.prefab.json"), Box("Bar", 0, 0.15f, 0, 6, 0.3f, 0.3f, "Bar", null, extra: Component("Bar")));
        WriteFile(Path.Combine(content, Folder, "TwinBarBridge.prefab.json"),
            Node("TwinBarBridge",
                components: Array(Component("TwinBarBridge", ("left", Ref("Left")), ("right", Ref("Right")))),
                children: Array(
                    Box("Left", -0.65f, 0.15f, 0, 0.3f, 0.3f, 12, "Bar", null, extra: Component("Bar")),
                    Box("Right", 0.65f, 0.15f, 0, 0.3f, 0.3f, 12, "Bar", null, extra: Component("Bar")))));
    }

    /// <summary>A box with a renderer and a collider, centred at (x, y, z) with size (sx, sy, sz).</summary>
    private static JsonObject Box(string name, float x, float y, float z, float sx, float sy, float sz, string? material, string? tag,
        bool trigger = false, JsonObject? extra = null, bool collider = true)
    {
        var comps = new JsonArray();
        if (material is not null)
        {
            comps.Add(Component("MeshRenderer", ("Material", Resource("Materials/24/" + material))));
            comps.Add(Component("MeshSource", ("Kind", "Cube")));
        }
        if (collider) comps.Add(trigger ? Component("BoxCollider", ("IsTrigger", true)) : Component("BoxCollider"));
        if (extra is not null) comps.Add(extra);
        return Node(name, position: Vec(x, y, z), scale: Vec(sx, sy, sz), tag: tag, components: comps);
    }

    private static JsonObject Goal()
    {
        float half = DeckWidth / 2f, open = Opening / 2f, cell = UnitSize / 2f;
        int count = Palette.Numbers.Length;
        float rowStart = 2f, rowEnd = rowStart + UnitSize * count;
        var children = new JsonArray
        {
            // The goal line: crossing it fills the other holes and speeds the game up.
            Node("GoalLine", tag: "Goal", position: Vec(0, 2, 0), scale: Vec(DeckWidth, 4, 0.5f),
                components: Array(Component("BoxCollider", ("IsTrigger", true)))),
            // Paint on the deck: drawn 0.02 proud of it, but with a collider that stood up there it threw every ball up.
            Box("GoalLineMark", 0, 0.01f, 0, DeckWidth, 0.02f, 0.6f, "GoalLine", null, collider: false),
            Box("Apron", 0, -Slab / 2, 0, DeckWidth, Slab, 2f * rowStart, "GoalDeck", null),
            Box("RailLeft", -half - 0.25f, 0.75f, (rowEnd - 2f) / 2f, 0.5f, 1.5f, rowEnd + 2f, "GoalRail", null),
            Box("RailRight", half + 0.25f, 0.75f, (rowEnd - 2f) / 2f, 0.5f, 1.5f, rowEnd + 2f, "GoalRail", null),
            Box("EndWall", 0, 1.5f, rowEnd + 0.25f, DeckWidth + 1f, 3f, 0.5f, "GoalWall", null),
            // High enough to stop a ball of 2048 (diameter 3) at its centre, low enough to see over.
            // 0.3 thick, so behind the last hole it ends where the end wall begins instead of inside it.
            Node("Wall", children: Array(Box("WallBox", 0, 1.25f, rowStart + cell + open + 0.15f, DeckWidth, 2.5f, 0.3f, "GoalWall", null))),
        };
        var holes = new JsonArray();
        for (int k = 0; k < count; k++)
        {
            int n = Palette.Numbers[k];
            string name = "Hole" + N(n);
            float side = half - open;
            float deck = half - cell;
            var parts = Array(
                Box("DeckLeft", -(cell + deck / 2f), -Slab / 2, 0, deck, Slab, UnitSize, "GoalDeck", null),
                Box("DeckRight", cell + deck / 2f, -Slab / 2, 0, deck, Slab, UnitSize, "GoalDeck", null),
                // The cell itself: the generated block with its round opening and bowl, top level with the deck.
                Node("Block", position: Vec(0, -1.5f, 0), components: Array(
                    Component("MeshRenderer", ("Material", Resource("Materials/24/GoalDeck"))),
                    Component("MeshCollider"),
                    Component("MeshSource", ("Kind", "GoalHoleBlock")))),
                // The floor's collider top at −PitDepth; filled, it rises to the trigger's y − 0.1 = −Slab/2, so
                // the ball rolls over level with the deck. It is drawn as a disc as round as the opening whose
                // top lies a fifth of the slab (0.1) below the collider's: never in the deck's plane.
                Node("Floor", position: Vec(0, -PitDepth - Slab / 2, 0), scale: Vec(Opening, Slab, Opening), components: Array(
                    Component("MeshRenderer", ("Material", Resource("Materials/24/" + N(n)))),
                    Component("MeshSource", ("Kind", "GoalHoleFloor")),
                    Component("BoxCollider"))),
                Node("Trigger", tag: "Clear", position: Vec(0, -Slab / 2 + 0.1f, 0), scale: Vec(Opening, 1f, Opening),
                    components: Array(Component("BoxCollider", ("IsTrigger", true)), Component("GoalCollider", ("index", n)))),
                // Beside the opening, out of the ball's way.
                Node("Label", position: Vec(-(open + side / 2f), 0.6f, 0), components: Array(Component("SpriteRenderer",
                    ("Sprite", Resource(Folder + "/Sprites/num_" + N(n))), ("Size", 1.1f)))));
            children.Add(Node(name, position: Vec(0, 0, rowStart + cell + UnitSize * k),
                components: Array(Component("GoalHole", ("number", n), ("bottomCollider", Ref(name + "/Floor", "BoxCollider")),
                    ("triggerCollider", Ref(name + "/Trigger", "BoxCollider")))),
                children: parts));
            holes.Add(Ref(name, "GoalHole"));
        }
        return Node("Goal",
            components: Array(Component("Goal", ("holes", holes), ("wallTransform", Ref("Wall")), ("unitSize", UnitSize))),
            children: children);
    }
}
