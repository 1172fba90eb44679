using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Doubleroll.Engine.Physics;

/// <summary>One triangle of a baked mesh as a convex support function (mesh frame), for the
/// engine's MPR tests against a single triangle of a patch.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    private readonly JVector _a, _b, _c;

    public TriangleSupport(MeshShapeData data, int triangle)
    {
        int i = 3 * triangle;
        _a = data.Corners[i];
        _b = data.Corners[i + 1];
        _c = data.Corners[i + 2];
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
}
