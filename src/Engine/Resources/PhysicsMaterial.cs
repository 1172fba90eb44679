namespace Doubleroll.Engine;

/// <summary>Surface response of a collider: friction and bounciness, each in [0, 1]. A resource (".physmat.json") or made in code.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Name for logs: the resource's file name, or "PhysicsMaterial" for one made in code.</summary>
    public string Name { get; set; } = "PhysicsMaterial";
    /// <summary>Friction coefficient of sliding contact, 0 or more; a contact uses the mean of its two colliders' values.</summary>
    public float DynamicFriction { get; set; } = 0.6f;
    /// <summary>Friction coefficient at rest, 0 or more; kept with the material, but the simulation uses <see cref="DynamicFriction"/> for every contact.</summary>
    public float StaticFriction { get; set; } = 0.6f;
    /// <summary>Restitution in [0, 1]: 0 absorbs an impact, 1 bounces back at full speed; a contact uses the mean of its two colliders' values.</summary>
    public float Bounciness { get; set; }
}

internal sealed class PhysicsMaterialLoader : IResourceLoader
{
    private sealed class Record
    {
        public float dynamicFriction = 0.6f;
        public float staticFriction = 0.6f;
        public float bounciness = 0f;
    }

    public IReadOnlyList<string> Extensions { get; } = [".physmat.json"];

    public object Load(string file, string resourcePath)
    {
        var r = JsonRecord.FromJson<Record>(File.ReadAllText(file));
        if (r.dynamicFriction < 0 || r.staticFriction < 0 || r.bounciness < 0 || r.bounciness > 1)
            throw new ResourceException("friction must be ≥ 0 and bounciness in [0, 1]");
        return new PhysicsMaterial { Name = Path.GetFileName(resourcePath), DynamicFriction = r.dynamicFriction, StaticFriction = r.staticFriction, Bounciness = r.bounciness };
    }
}
