namespace Doubleroll.Engine.Physics;

/// <summary>
/// Finds the collider of a simulation shape id. Single shapes go in a table; a mesh's triangles,
/// made one after another, usually have consecutive ids and are kept as one range.
/// </summary>
internal sealed class ShapeOwners
{
    private readonly Dictionary<ulong, Collider> _single = new();
    private readonly List<(ulong First, ulong Last, Collider Collider)> _ranges = new();

    public void Add(Collider collider, ReadOnlySpan<Jitter2.Collision.Shapes.RigidBodyShape> shapes)
    {
        if (shapes.Length == 0) return;
        ulong first = shapes[0].ShapeId;
        bool consecutive = shapes.Length > 1;
        for (int i = 1; i < shapes.Length && consecutive; i++)
            consecutive = shapes[i].ShapeId == first + (ulong)i;
        if (consecutive)
        {
            _ranges.Add((first, first + (ulong)(shapes.Length - 1), collider));
            return;
        }
        foreach (var s in shapes) _single[s.ShapeId] = collider;
    }

    public void Remove(Collider collider, ReadOnlySpan<Jitter2.Collision.Shapes.RigidBodyShape> shapes)
    {
        if (shapes.Length == 0) return;
        for (int i = _ranges.Count - 1; i >= 0; i--)
            if (_ranges[i].Collider == collider && _ranges[i].First == shapes[0].ShapeId) { _ranges.RemoveAt(i); return; }
        foreach (var s in shapes) _single.Remove(s.ShapeId);
    }

    public Collider? Find(ulong shapeId)
    {
        if (_single.TryGetValue(shapeId, out var c)) return c;
        var ranges = _ranges;
        for (int i = 0; i < ranges.Count; i++)
            if (shapeId >= ranges[i].First && shapeId <= ranges[i].Last) return ranges[i].Collider;
        return null;
    }
}
