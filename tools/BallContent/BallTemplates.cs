using System.Text.Json.Nodes;
using static Doubleroll.Tools.ContentKit.TemplateJson;

namespace BallContent;

/// <summary>
/// The number templates "Prefabs/Balls/2" … "Prefabs/Balls/2048" and the player's ball
/// "Prefabs/Balls/Player". A number template holds both looks: the old one on the root (a plain
/// sphere in the number's material) with a number sprite child "num", and the new one in the
/// inactive child "Ball" whose only child "Mesh" carries the numbered mesh. Its scale is its
/// diameter, 0.8 + 0.2 per doubling (1 for 2, 3 for 2048), the size a merge of two numbered balls
/// grows to.
/// </summary>
public static class BallTemplates
{
    public const string Folder = "Prefabs/Balls";

    public static float Diameter(int number) => 0.8f + 0.2f * System.Numerics.BitOperations.Log2((uint)number);

    public static void Write(string content)
    {
        foreach (var n in Palette.Numbers) WriteFile(Path.Combine(content, Folder, N(n) + ".prefab.json"), NumberTemplate(n));
        WriteFile(Path.Combine(content, Folder, "Player.prefab.json"), PlayerTemplate());
    }

    private static JsonObject NumberTemplate(int n)
    {
        float d = Diameter(n);
        var materials = Array(Palette.Numbers.Select(m => (JsonNode)Resource("Materials/24/" + N(m))));
        var sprites = Array(Palette.Numbers.Select(m => (JsonNode)Resource(Folder + "/Sprites/num_" + N(m))));
        return Node(N(n), scale: Vec(d, d, d),
            components: Array(
                Component("RigidBody", ("Mass", 1)),
                Component("SphereCollider", ("Radius", 0.5)),
                Component("MeshRenderer", ("Material", Resource("Materials/24/" + N(n)))),
                Component("MeshSource", ("Kind", "Sphere")),
                Component("Numbes", ("_index", n), ("_balls", materials), ("_sprites", sprites),
                    ("_spriteRenderer", Ref("num", "SpriteRenderer")))),
            children: Array(
                // The label floats just outside the surface, toward the camera (world units, not scaled).
                Node("num", components: Array(Component("SpriteRenderer",
                    ("Sprite", Resource(Folder + "/Sprites/num_" + N(n))), ("Size", 0.72), ("OffsetTowardCamera", Num(d * 0.5f + 0.02f))))),
                Node("Ball", active: false, children: Array(
                    Node("Mesh", components: Array(
                        Component("MeshRenderer", ("Material", Resource("Materials/24/BallNumbers"))),
                        Component("MeshSource", ("Kind", "NumberedBall"), ("Number", n))))))));
    }

    // Scene values of the player's ball, tuned by playing:
    // - forceSensitivity 400: the sideways target is forceSensitivity × 1.6 × drag speed × 0.02 s,
    //   so a drag across the screen's short side moves the ball about 12.8 units, one road width;
    // - _speed 12: 9.6 units/s at 2, about 15 at 1024 (a 300-unit road takes about half a minute);
    // - the constant force (per unit mass, the start multiplies it by the mass) presses the ball
    //   onto the road a little harder than gravity alone, so it does not float off crests.
    private static JsonObject PlayerTemplate()
    {
        var prefs = Array(Palette.Numbers.Select(m => (JsonNode)TemplateRef(Folder + "/" + N(m))));
        return Node("PlayerObj",
            components: Array(
                Component("RigidBody", ("Mass", 1)),
                Component("ConstantForce", ("Force", Vec(0, -10, 0))),
                Component("PlayerObj",
                    ("forceSensitivity", 400), ("xDrag", 40), ("zDrag", 20), ("yDrag", 10), ("_speed", 12),
                    ("_getParticle", Ref("GetParticle", "ParticleEffect")),
                    ("_goalParticle", Ref("GoalParticle", "ParticleEffect")),
                    ("_ballsPref", prefs),
                    ("_rigidBody", Ref("", "RigidBody")),
                    ("_constantForce", Ref("", "ConstantForce")))),
            children: Array(
                Node("GetParticle", components: Array(Component("ParticleEffect",
                    ("BurstCount", 18), ("Duration", 0.1), ("Lifetime", 0.45), ("LifetimeVariance", 0.15), ("Speed", 5), ("SpeedVariance", 2),
                    ("ConeAngle", 180), ("StartSize", 0.28), ("EndSize", 0), ("StartColor", "#FFF6C8"), ("EndColor", "#FFC04D00"),
                    ("Gravity", Vec(0, 0, 0)), ("Drag", 2)))),
                Node("GoalParticle", components: Array(Component("ParticleEffect",
                    ("BurstCount", 90), ("Duration", 0.2), ("Lifetime", 1.4), ("LifetimeVariance", 0.4), ("Speed", 11), ("SpeedVariance", 4),
                    ("ConeAngle", 180), ("StartSize", 0.4), ("EndSize", 0.1), ("StartColor", "#FFE066"), ("EndColor", "#FF5FA200"),
                    ("Gravity", Vec(0, -9.81f, 0)), ("Drag", 0.8))))));
    }
}
