/*
 * Builds overlay UI objects entirely in code, each created under the parent it is given and placed
 * by a RectTransform. Button combines the other helpers: Node places it, Panel paints its
 * background, and Label adds the caption as a stretched child. No state is kept here, so callers
 * hold on to whatever object or component comes back.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

namespace Doubleroll.Sdk.Overlay;

/// <summary>Small helpers that build the stand-ins' UI in code (they ship no templates).</summary>
internal static class UiBuilder
{
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static Image Panel(SceneObject o, Color color, float corner = 0f, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Stretch(name, parent);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        // The caption lies over its parent, so it opts out of raycasts and leaves the pointer to
        // the panel behind it.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color textColor, Action onClick, float fontSize = 44f)
    {
        var o = Node(name, parent, anchor, anchor, position, size);
        // Half the height as corner radius gives fully round ends: a button 80 high gets a radius
        // of 40. Panel's default also keeps this image a raycast target.
        Panel(o, color, size.Y / 2f);
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        Label(o, "Label", label, fontSize, textColor);
        return b;
    }
}
