using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// Shadow casters are culled against the shadow map's light box: what can throw a shadow into the
/// view (inside the box, or above it toward the light) must be drawn into the map, and what cannot
/// (behind the camera, off to the side, under the box) must not cost a draw. Camera at the origin
/// looking along +z, shadow distance 60 (a box 60 units across, centred 30 ahead), the light slanting down.
/// </summary>
public sealed class ShadowBoxTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private static readonly Vector3 Centre = new(0f, 0f, 30f);

    public static TheoryData<string, Vector3, bool> Casters => new()
    {
        { "a ball in the middle of the view", Centre, true },
        { "a ball near the camera", new Vector3(0f, 1f, 2f), true },
        { "a road piece 90 units behind the camera", new Vector3(0f, 0f, -90f), false },
        { "a road piece 45 units to the side", new Vector3(45f, 0f, 30f), false },
        { "a caster 100 units up toward the light", Centre - Light * 100f, true },
        { "a caster beyond the box's reach toward the light", Centre - Light * 150f, false },
        { "something 40 units under the box", Centre + Light * 40f, false },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void Casters_are_drawn_into_the_map_only_where_their_shadow_can_fall_in_view(string what, Vector3 position, bool drawn)
    {
        var lightVp = ShadowBox.ViewProjection(Vector3.Zero, Vector3.UnitZ, Light, 2048, 60f);
        var box = Frustum.FromViewProjection(lightVp);
        Assert.True(drawn == box.Intersects(position, new Vector3(0.5f)), what);
    }
}
