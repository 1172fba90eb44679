namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// What one frame draws, collected in one walk of the loaded scenes (persistent scene first):
/// the mesh renderers as <see cref="RenderItem"/>s, the sprite renderers, the particle effects
/// that hold particles and the first light. The passes read it; only <see cref="Collect"/> writes it.
/// </summary>
internal sealed class FrameLists
{
    public RenderItem[] Items = new RenderItem[256];
    public int ItemCount;
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<ParticleEffect> Particles = new();
    public Light? Light;

    /// <summary>Empties the lists and walks the active scenes again.</summary>
    public void Collect()
    {
        ItemCount = 0;
        Sprites.Clear();
        Particles.Clear();
        Light = null;
        var scenes = Runtime.Current.Scenes;
        Walk(scenes.Persistent.Roots);
        Walk(scenes.Active.Roots);
    }

    /// <summary>Lets go of everything collected (the renderer shuts down).</summary>
    public void Clear()
    {
        Light = null;
        Array.Clear(Items);
        Sprites.Clear();
        Particles.Clear();
    }

    private void Walk(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Mesh is { IsDisposed: false, TriangleCount: > 0 } m && mr.Material is { } mat:
                    AddItem(obj, m, mat, mr.CastShadows, mr.ReceiveShadows, mr.Background);
                    break;
                case SkinnedMeshRenderer sk when sk.Mesh is { IsDisposed: false, TriangleCount: > 0 } m && sk.Material is { } mat:
                    AddItem(obj, m, mat, sk.CastShadows, true, false);
                    break;
                case SpriteRenderer sr:
                    Sprites.Add(sr);
                    break;
                case ParticleEffect pe when pe.ParticleCount > 0:
                    Particles.Add(pe);
                    break;
                case Light l when Light is null:
                    Light = l;
                    break;
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    private void AddItem(SceneObject obj, Mesh mesh, Material material, bool cast, bool receive, bool background)
    {
        if (ItemCount == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var item = ref Items[ItemCount++];
        item.Mesh = mesh;
        item.Material = material;
        item.CastShadows = cast;
        item.ReceiveShadows = receive;
        item.Background = background;
        item.Model = obj.Transform.LocalToWorld;
        Frustum.TransformBounds(mesh.Bounds, item.Model, out item.Center, out item.Extents);
    }

    /// <summary>
    /// Loads up to <paramref name="budget"/> textures that the collected sprites (labels aside)
    /// and materials use and that are not loaded yet, in view or not.
    /// </summary>
    public void PrepareTextures(int budget)
    {
        foreach (var sr in Sprites)
        {
            if (budget <= 0) return;
            var sprite = sr.Sprite;
            if (sprite?.Label is { Length: > 0 } || !GpuResources.NeedsLoad(sprite?.Texture)) continue;
            GpuResources.TextureFor(sprite.Texture);
            budget--;
        }
        for (int i = 0; i < ItemCount && budget > 0; i++)
        {
            var tex = MaterialTextures.Resolve(Items[i].Material);
            if (!GpuResources.NeedsLoad(tex)) continue;
            GpuResources.TextureFor(tex);
            budget--;
        }
    }
}
