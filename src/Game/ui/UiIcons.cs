using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>
/// Small pictures built of plain UI rectangles and one glyph, for buttons and notices that have
/// no picture file: a phone with or without its buzz, a speaker with or without its sound. Each
/// picture is two child objects of the node given, the "on" and the "off" one, of which the caller
/// shows one. Sizes are for a node of about 90 × 90 canvas units and scale with it.
/// </summary>
public static class UiIcons
{
    private static readonly Color Cross = new(0.85f, 0.2f, 0.2f);

    /// <summary>A phone; on: with buzz lines on both sides; off: without, struck through.</summary>
    public static (SceneObject on, SceneObject off) Vibration(SceneObject node, Color ink)
    {
        Box("Body", node, Vector2.Zero, new Vector2(42, 70), ink, 8);
        Box("Screen", node, new Vector2(0, 2), new Vector2(30, 50), new Color(1, 1, 1, 0.9f), 3);
        var on = Group("On", node);
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Near", on, new Vector2(side * 32, 0), new Vector2(6, 40), ink, 3);
            Box("Far", on, new Vector2(side * 43, 0), new Vector2(6, 24), ink, 3);
        }
        var off = Group("Off", node);
        Glyph(off, "✕", 64, Cross);
        return (on, off);
    }

    /// <summary>A speaker; on: with two sound lines; off: with a cross where the sound would be.</summary>
    public static (SceneObject on, SceneObject off) Speaker(SceneObject node, Color ink)
    {
        Box("Body", node, new Vector2(-24, 0), new Vector2(16, 24), ink, 2);
        Box("Cone", node, new Vector2(-10, 0), new Vector2(14, 48), ink, 3);
        var on = Group("On", node);
        Box("Near", on, new Vector2(10, 0), new Vector2(6, 24), ink, 3);
        Box("Far", on, new Vector2(22, 0), new Vector2(6, 42), ink, 3);
        var off = Group("Off", node);
        var cross = Group("Cross", off);
        cross.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(44, 44));
        Glyph(cross, "✕", 40, Cross);
        return (on, off);
    }

    private static SceneObject Group(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    private static void Box(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, float corner)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
    }

    private static void Glyph(SceneObject parent, string glyph, float size, Color color)
    {
        var o = new SceneObject("Glyph", parent);
        o.AddComponent<RectTransform>().Stretch();
        var t = o.AddComponent<Text>();
        t.Value = glyph;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
    }
}
