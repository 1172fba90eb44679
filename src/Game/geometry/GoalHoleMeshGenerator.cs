using System.Numerics;
using Doubleroll.Engine.Rendering;

/// <summary>
/// Builds the block of one goal hole: a square box whose top has a circular opening that leads
/// into a spherical bowl. The texture's u coordinate tells the parts apart (top edge, bottom edge,
/// bowl) so one material can shade them differently; v is always 0.5.
/// </summary>
public static class GoalHoleMeshGenerator
{
    /// <summary>u of the top edge (top face, upper corners of the sides).</summary>
    public const float TopU = 0.625f;
    /// <summary>u of the bottom edge (bottom face, lower corners of the sides).</summary>
    public const float BottomU = 0.375f;
    /// <summary>u of every bowl vertex.</summary>
    public const float BowlU = 0.3137255f;

    private const float V = 0.5f;

    /// <summary>
    /// A new mesh named <paramref name="name"/>: the block spans x and z in [−xzSize/2, xzSize/2] and
    /// y in [−ySize/2, ySize/2]; the hole of radius <paramref name="holeRadius"/> is centred on the top
    /// and its bowl reaches <paramref name="holeDepth"/> below the top face.
    /// </summary>
    /// <param name="name">The mesh's name.</param>
    /// <param name="xzSize">Width and depth of the block (world units).</param>
    /// <param name="ySize">Height of the block (world units).</param>
    /// <param name="holeRadius">Radius of the hole at the top face (world units).</param>
    /// <param name="holeDepth">Depth of the bowl below the top face (world units).</param>
    /// <param name="xzDiv">Rim segments per quarter turn, at least 1.</param>
    /// <param name="yDiv">Bowl rings from the bottom to the rim, at least 1.</param>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive and finite, the hole or its bowl
    /// does not fit inside the block, a division is below 1, or the mesh would need more than 65,536 vertices.</exception>
    public static Mesh Generate(string name, float xzSize, float ySize, float holeRadius, float holeDepth, int xzDiv, int yDiv)
    {
        Validate(xzSize, ySize, holeRadius, holeDepth, xzDiv, yDiv);

        float h = xzSize / 2f;
        float e = ySize / 2f;
        int x = xzDiv;
        int ringCount = 4 * x;
        int vertexCount = 25 + ringCount * (yDiv + 1);

        var positions = new List<Vector3>(vertexCount);
        var normals = new List<Vector3>(vertexCount);
        var uvs = new List<Vector2>(vertexCount);
        var indices = new List<ushort>(3 * (14 + 8 * x * yDiv));

        void Add(Vector3 p, Vector3 n, float u)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(new Vector2(u, V));
        }

        // 1. Five box faces (no top), four vertices each.
        AddFace(new(-h, e, h), new(-h, e, -h), new(-h, -e, -h), new(-h, -e, h), -Vector3.UnitX, TopU, BottomU);
        AddFace(new(h, e, -h), new(h, e, h), new(h, -e, h), new(h, -e, -h), Vector3.UnitX, TopU, BottomU);
        AddFace(new(-h, e, -h), new(h, e, -h), new(h, -e, -h), new(-h, -e, -h), -Vector3.UnitZ, TopU, BottomU);
        AddFace(new(h, e, h), new(-h, e, h), new(-h, -e, h), new(h, -e, h), Vector3.UnitZ, TopU, BottomU);
        AddFace(new(-h, -e, -h), new(h, -e, -h), new(h, -e, h), new(-h, -e, h), -Vector3.UnitY, BottomU, BottomU);

        void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, float upperU, float lowerU)
        {
            int f = positions.Count;
            Add(a, n, upperU);
            Add(b, n, upperU);
            Add(c, n, lowerU);
            Add(d, n, lowerU);
            AddQuadIndices(indices, f, f + 1, f + 2, f + 3);
        }

        // 2. Top corners, 20 … 23.
        Add(new(-h, e, h), Vector3.UnitY, TopU);
        Add(new(h, e, h), Vector3.UnitY, TopU);
        Add(new(h, e, -h), Vector3.UnitY, TopU);
        Add(new(-h, e, -h), Vector3.UnitY, TopU);

        // 3. Rim ring, 24 … 24 + 4x − 1, at decreasing angle from +z through +x, −z and −x.
        const int Rim = 24;
        float rimU = TopU - 2.125f * (h - holeRadius) / xzSize;
        var ring = RingDirections(x);
        for (int w = 0; w < ringCount; w++) Add(new Vector3(holeRadius * ring[w].X, e, holeRadius * ring[w].Y), Vector3.UnitY, rimU);

        // 4. Top face: one triangle per box edge, then each corner fans over its quarter of the rim.
        int RimAt(int k) => Rim + ((k % ringCount) + ringCount) % ringCount;
        AddTriangleIndices(indices, 20, 21, RimAt(0));
        AddTriangleIndices(indices, 21, 22, RimAt(x));
        AddTriangleIndices(indices, 22, 23, RimAt(2 * x));
        AddTriangleIndices(indices, 23, 20, RimAt(3 * x));
        for (int c = 0; c < 4; c++)
            for (int m = 1; m <= x; m++)
                AddTriangleIndices(indices, 20 + c, RimAt(3 * x + c * x + m), RimAt(3 * x + c * x + m - 1));

        // 5. Bowl: a cap of the sphere through the rim circle and the bottom point. Its radius is
        // (r² + d²) / 2d, so the bowl's top ring lies on the rim for every depth; for d = r this is the
        // hemisphere of radius r. (The shorter r² / d meets the rim only at d = r and leaves a gap or an
        // overlap at the opening otherwise, with no valid arccosine beyond d = 2r.)
        float r = holeRadius;
        float d = holeDepth;
        float sphereR = (r * r + d * d) / (2f * d);
        var centre = new Vector3(0f, e - d + sphereR, 0f);
        float thetaMax = MathF.Acos(Math.Clamp((sphereR - d) / sphereR, -1f, 1f));
        int c0 = positions.Count;
        Add(new Vector3(0f, e - d, 0f), Vector3.UnitY, BowlU);
        for (int k = 1; k <= yDiv; k++)
        {
            float theta = thetaMax * k / yDiv;
            float y = centre.Y - sphereR * MathF.Cos(theta);
            float rho = sphereR * MathF.Sin(theta);
            if (k == yDiv)
            {
                // Land exactly on the rim despite round-off, so the opening is closed.
                y = e;
                rho = r;
            }
            for (int w = 0; w < ringCount; w++)
            {
                var p = new Vector3(rho * ring[w].X, y, rho * ring[w].Y);
                Add(p, (centre - p) / sphereR, BowlU);
            }
        }

        // 6. Bowl triangles: the bottom fan, then the bands between consecutive rings.
        int RingAt(int k, int j) => c0 + 1 + (k - 1) * ringCount + (j % ringCount);
        for (int step = 0; step < x; step++)
            for (int q = 0; q < 4; q++)
            {
                int j = step + q * x;
                AddTriangleIndices(indices, c0, RingAt(1, j), RingAt(1, j + 1));
            }
        for (int k = 1; k < yDiv; k++)
            for (int step = 0; step < x; step++)
                for (int q = 0; q < 4; q++)
                {
                    int j = step + q * x;
                    AddTriangleIndices(indices, RingAt(k + 1, j), RingAt(k + 1, j + 1), RingAt(k, j + 1));
                    AddTriangleIndices(indices, RingAt(k, j + 1), RingAt(k, j), RingAt(k + 1, j));
                }

        var triangles = new int[indices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = indices[i];
        var mesh = new Mesh(name) { IndexFormat = IndexFormat.UInt16 };
        mesh.Set(positions.ToArray(), triangles, normals.ToArray(), uvs.ToArray());
        return mesh;
    }

    /// <summary>
    /// A new mesh named <paramref name="name"/>: the floor of a goal hole, a closed cylinder of
    /// <paramref name="radius"/> from <paramref name="bottom"/> up to <paramref name="top"/>, its rim
    /// on the same directions as a block's opening of the same <paramref name="xzDiv"/>, so it fits
    /// the faceted bowl without poking through it. Top and bottom faces are fans; sides face outward.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The radius is not positive and finite, top is not above bottom, or xzDiv is below 1 or too large for 16-bit indices.</exception>
    public static Mesh GenerateFloor(string name, float radius, float top, float bottom, int xzDiv)
    {
        if (!float.IsFinite(radius) || radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "floor radius must be positive and finite");
        if (!float.IsFinite(top) || !float.IsFinite(bottom) || top <= bottom) throw new ArgumentOutOfRangeException(nameof(top), top, $"floor top must be above its bottom ({bottom})");
        if (xzDiv < 1 || 4L * xzDiv * 4 + 2 > 65536) throw new ArgumentOutOfRangeException(nameof(xzDiv), xzDiv, "xzDiv must be at least 1 and fit 16-bit indices");
        var ring = RingDirections(xzDiv);
        int n = ring.Length;
        var positions = new List<Vector3>(4 * n + 2);
        var normals = new List<Vector3>(4 * n + 2);
        var uvs = new List<Vector2>(4 * n + 2);
        var indices = new List<ushort>(12 * n);
        void Add(Vector3 p, Vector3 normal, float u)
        {
            positions.Add(p);
            normals.Add(normal);
            uvs.Add(new Vector2(u, V));
        }

        // Top: centre, then the rim. The ring turns from +z through +x, so (centre, w, w + 1) has
        // (v1 − v0) × (v2 − v0) upward, the winding of the block's faces.
        int topCentre = positions.Count;
        Add(new Vector3(0f, top, 0f), Vector3.UnitY, TopU);
        for (int w = 0; w < n; w++) Add(new Vector3(radius * ring[w].X, top, radius * ring[w].Y), Vector3.UnitY, TopU);
        for (int w = 0; w < n; w++) AddTriangleIndices(indices, topCentre, topCentre + 1 + w, topCentre + 1 + (w + 1) % n);

        int bottomCentre = positions.Count;
        Add(new Vector3(0f, bottom, 0f), -Vector3.UnitY, BottomU);
        for (int w = 0; w < n; w++) Add(new Vector3(radius * ring[w].X, bottom, radius * ring[w].Y), -Vector3.UnitY, BottomU);
        for (int w = 0; w < n; w++) AddTriangleIndices(indices, bottomCentre, bottomCentre + 1 + (w + 1) % n, bottomCentre + 1 + w);

        // Sides: their own vertices, with outward normals.
        int side = positions.Count;
        for (int w = 0; w < n; w++)
        {
            var outward = new Vector3(ring[w].X, 0f, ring[w].Y);
            Add(new Vector3(radius * ring[w].X, top, radius * ring[w].Y), outward, TopU);
            Add(new Vector3(radius * ring[w].X, bottom, radius * ring[w].Y), outward, BottomU);
        }
        for (int w = 0; w < n; w++)
        {
            int a = side + 2 * w, b = side + 2 * ((w + 1) % n);
            AddQuadIndices(indices, a + 1, b + 1, b, a);
        }

        var triangles = new int[indices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = indices[i];
        var mesh = new Mesh(name) { IndexFormat = IndexFormat.UInt16 };
        mesh.Set(positions.ToArray(), triangles, normals.ToArray(), uvs.ToArray());
        return mesh;
    }

    /// <summary>Appends the triangle (i0, i1, i2).</summary>
    public static void AddTriangleIndices(List<ushort> indices, int i0, int i1, int i2)
    {
        indices.Add(checked((ushort)i0));
        indices.Add(checked((ushort)i1));
        indices.Add(checked((ushort)i2));
    }

    /// <summary>Appends the quad (i0, i1, i2, i3) as the triangles (i0, i1, i2) and (i2, i3, i0).</summary>
    public static void AddQuadIndices(List<ushort> indices, int i0, int i1, int i2, int i3)
    {
        AddTriangleIndices(indices, i0, i1, i2);
        AddTriangleIndices(indices, i2, i3, i0);
    }

    /// <summary>
    /// Unit directions (x, z) of a ring of 4·<paramref name="xzDiv"/> points: the first quarter at the
    /// angles π/2 − (π/2)·w/xzDiv, each further quarter the previous one turned by (x, z) → (z, −x).
    /// </summary>
    private static Vector2[] RingDirections(int xzDiv)
    {
        var dirs = new Vector2[4 * xzDiv];
        for (int w = 0; w < xzDiv; w++)
        {
            float phi = MathF.PI / 2f - MathF.PI / 2f * w / xzDiv;
            dirs[w] = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
        }
        // Exact quarter points keep the four quarters symmetric bit for bit.
        dirs[0] = new Vector2(0f, 1f);
        for (int q = 1; q < 4; q++)
            for (int w = 0; w < xzDiv; w++)
            {
                var p = dirs[(q - 1) * xzDiv + w];
                dirs[q * xzDiv + w] = new Vector2(p.Y, -p.X);
            }
        return dirs;
    }

    private static void Validate(float xzSize, float ySize, float holeRadius, float holeDepth, int xzDiv, int yDiv)
    {
        static bool Positive(float v) => float.IsFinite(v) && v > 0f;
        if (!Positive(xzSize)) throw new ArgumentOutOfRangeException(nameof(xzSize), xzSize, "block width must be positive and finite");
        if (!Positive(ySize)) throw new ArgumentOutOfRangeException(nameof(ySize), ySize, "block height must be positive and finite");
        if (!Positive(holeRadius) || holeRadius > xzSize / 2f)
            throw new ArgumentOutOfRangeException(nameof(holeRadius), holeRadius, $"hole radius must be in (0, {xzSize / 2f}] (half the block width)");
        if (!Positive(holeDepth) || holeDepth > ySize)
            throw new ArgumentOutOfRangeException(nameof(holeDepth), holeDepth, $"hole depth must be in (0, {ySize}] (the block height)");
        // Deeper than its radius, the bowl bulges wider than the opening; it must stay inside the walls.
        float sphereR = (holeRadius * holeRadius + holeDepth * holeDepth) / (2f * holeDepth);
        if (holeDepth > holeRadius && sphereR > xzSize / 2f)
            throw new ArgumentOutOfRangeException(nameof(holeDepth), holeDepth,
                $"a bowl {holeDepth} deep under a hole of radius {holeRadius} is {2f * sphereR} wide and leaves the block ({xzSize})");
        if (xzDiv < 1) throw new ArgumentOutOfRangeException(nameof(xzDiv), xzDiv, "xzDiv must be at least 1");
        if (yDiv < 1) throw new ArgumentOutOfRangeException(nameof(yDiv), yDiv, "yDiv must be at least 1");
        long vertices = 25L + 4L * xzDiv * (yDiv + 1L);
        if (vertices > 65536)
            throw new ArgumentOutOfRangeException(nameof(xzDiv), xzDiv, $"{xzDiv} × {yDiv} divisions need {vertices} vertices; 16-bit indices allow 65,536");
    }
}
