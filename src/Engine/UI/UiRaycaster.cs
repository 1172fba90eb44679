using System.Numerics;
using Doubleroll.Engine.Input;

namespace Doubleroll.Engine.UI;

/// <summary>
/// Finds the UI graphics under a screen position, topmost first: canvases from the highest
/// <see cref="Canvas.SortingOrder"/> down, within a canvas the graphic drawn last first. Only
/// active, enabled graphics with <see cref="Graphic.RaycastTarget"/> count. Main thread only.
/// </summary>
internal static class UiRaycaster
{
    // Scratch per thread: tests run engine contexts side by side on several threads.
    [ThreadStatic] private static List<Canvas>? t_canvases;
    private static List<Canvas> Canvases => t_canvases ??= new();
    [ThreadStatic] private static List<Graphic>? t_inOrder;
    private static List<Graphic> InOrder => t_inOrder ??= new();

    // The canvases in the scenes' order, looked for again only when the scenes' shape changed.
    [ThreadStatic] private static List<Canvas>? t_found;
    [ThreadStatic] private static int t_foundVersion;
    [ThreadStatic] private static Scene? t_foundScene;

    /// <summary>Top-level canvases of the loaded scenes (persistent scene first), sorted by sorting order, stable.</summary>
    public static void CollectCanvases(List<Canvas> result)
    {
        var scenes = Runtime.Current.Scenes;
        var found = t_found ??= new();
        int version = SceneStructure.Version;
        if (version != t_foundVersion || !ReferenceEquals(scenes.Active, t_foundScene) || found.Count == 0)
        {
            found.Clear();
            Collect(scenes.Persistent.Roots, found);
            Collect(scenes.Active.Roots, found);
            t_foundVersion = version;
            t_foundScene = scenes.Active;
        }
        result.Clear();
        result.AddRange(found);
        // Insertion sort: stable, no allocation, and canvases are few.
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].SortingOrder > c.SortingOrder) { result[j + 1] = result[j]; j--; }
            result[j + 1] = c;
        }
    }

    private static void Collect(IReadOnlyList<SceneObject> roots, List<Canvas> result)
    {
        for (int i = 0; i < roots.Count; i++) Find(roots[i], result);
    }

    private static void Find(SceneObject obj, List<Canvas> result)
    {
        if (!obj.ActiveInHierarchy) return;
        // As GetComponent<Canvas>, without its generic type test: every object of the scene is asked.
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas canvas || canvas.IsDestroyed) continue;
            if (canvas.Enabled) result.Add(canvas);
            return; // canvases inside it belong to it
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Find(children[i].SceneObject, result);
    }

    /// <summary>Appends the UI hits at <paramref name="screen"/> (pixels, origin bottom-left), topmost first.</summary>
    public static void Raycast(Vector2 screen, List<PointerHit> hits)
    {
        CollectCanvases(Canvases);
        for (int ci = Canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = Canvases[ci];
            var p = canvas.ScreenToCanvas(screen);
            InOrder.Clear();
            Walk(canvas.SceneObject, p, InOrder);
            for (int i = InOrder.Count - 1; i >= 0; i--)
            {
                hits.Add(new PointerHit
                {
                    Object = InOrder[i].SceneObject,
                    Index = hits.Count,
                    Depth = i,
                    SortingOrder = canvas.SortingOrder,
                    ScreenPosition = screen,
                    WorldNormal = new Vector3(0, 0, -1),
                });
            }
        }
    }

    private static void Walk(SceneObject obj, Vector2 p, List<Graphic> inOrder)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.RectTransform.WorldRect.Contains(p))
                inOrder.Add(g);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, p, inOrder);
    }
}
