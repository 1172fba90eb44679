using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

namespace Doubleroll.DevTools;

/// <summary>
/// The visual scene "demo": a lit slab with a red sphere at +x and a blue one at −x (seen by a
/// camera looking along +z, so red must appear right of centre), a small green one between them,
/// the label "关卡 1" and a button. It shows at a glance that drawing, lighting, fog, text and the
/// UI work and that the world is not mirrored.
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's name for <c>--scene</c>.</summary>
    public const string Name = "demo";

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static readonly Color SlabColor = new(0.93f, 0.89f, 0.82f);
    private static readonly Color RedColor = new(0.92f, 0.3f, 0.3f);
    private static readonly Color BlueColor = new(0.28f, 0.48f, 0.92f);
    private static readonly Color LabelColor = new(0.16f, 0.17f, 0.2f);

    /// <summary>Builds the scene into <paramref name="scene"/>: resets the render settings, then adds its camera, light and objects. Main thread.</summary>
    public static void Build(Scene scene)
    {
        // The render settings are static and shared between scenes, so they are reset first; a
        // reset after the fog lines would undo them.
        RenderSettings.Reset();
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 160f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // With the fog colour as background, distant geometry fades into the backdrop instead of
        // standing out against it.
        cam.BackgroundColor = RenderSettings.FogColor;
        camObj.Transform.Position = new Vector3(0f, 3.6f, -8.5f);
        // Pitched 18 degrees down from height 3.6, the view axis meets y = 0 about 3.6 / tan 18° =
        // 11.1 ahead, near z = 2.6, where the red and blue balls stand.
        camObj.Transform.Rotation = MathUtil.Euler(18f, 0f, 0f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);

        var slab = new SceneObject("Slab");
        slab.AddComponent<MeshRenderer>().Set(MeshPrimitives.Box(new Vector3(8f, 0.5f, 24f)), new Material("Slab") { Color = SlabColor, Specular = 0.05f });
        // Lowering the slab by half its 0.5 thickness puts its top at y = 0, the level the balls
        // rest on; its length of 24 then runs from z = -3 to 21.
        slab.Transform.Position = new Vector3(0f, -0.25f, 9f);

        Ball("Red", new Vector3(1.7f, 0.8f, 2.5f), 0.8f, RedColor);
        Ball("Blue", new Vector3(-1.7f, 0.8f, 2.5f), 0.8f, BlueColor);
        var green = Ball("Green", new Vector3(0f, 0.5f, 7f), 0.5f, new Color(0.4f, 0.78f, 0.48f));
        var num = new SceneObject("num_8", green);
        var sr = num.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.CreateLabel("num_8", "8");
        sr.Size = 0.6f;
        // Equal to the green ball's radius, this brings the number from the ball's centre out to
        // its surface; at the centre the sphere would hide it.
        sr.OffsetTowardCamera = 0.5f;

        var sparkles = new SceneObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0f, 1.2f, 7f);
        var fx = sparkles.AddComponent<ParticleEffect>();
        fx.ConeAngle = 35f;
        fx.Speed = 4f;
        fx.Gravity = new Vector3(0f, -6f, 0f);
        fx.Loop = true;
        fx.RatePerSecond = 30f;
        // Advances the effect by one second before it plays, so the first frames already show
        // sparkles in flight.
        fx.Simulate(1f);
        fx.Play();

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var label = new SceneObject("Label", canvasObj);
        // Anchored to the top centre of the canvas; y points up, so the negative offset moves the
        // label down into view, while the button below uses a positive one from the bottom edge.
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 160f));
        var text = label.AddComponent<Text>();
        text.Value = "关卡 1";
        text.FontSize = 110f;
        text.Color = LabelColor;

        var buttonObj = new SceneObject("Button", canvasObj);
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 150f));
        var bg = buttonObj.AddComponent<Image>();
        bg.Color = new Color(0.98f, 0.62f, 0.25f);
        // Half the button's height of 150, which makes its ends full half circles.
        bg.CornerRadius = 75f;
        var button = buttonObj.AddComponent<Button>();
        var caption = new SceneObject("Caption", buttonObj);
        caption.AddComponent<RectTransform>().Stretch();
        var ct = caption.AddComponent<Text>();
        ct.Value = "开始 Play";
        ct.FontSize = 64f;
        ct.Color = Color.White;
        // The caption covers the whole button, so it is taken out of hit testing and the pointer
        // finds the button's own image.
        ct.RaycastTarget = false;
        button.OnClick.AddListener(() => Log.Message("demo: button clicked"));
    }

    /// <summary>
    /// The position is the centre, so a ball rests on the slab when its y equals its radius. The
    /// radius goes into the mesh and not into the transform's scale, so a child such as the number
    /// keeps its own size.
    /// </summary>
    private static SceneObject Ball(string name, Vector3 position, float radius, Color color)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshRenderer>().Set(MeshPrimitives.Sphere(radius, 40, 20), new Material(name) { Color = color, Specular = 0.35f });
        obj.Transform.Position = position;
        return obj;
    }
}
