using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>The "road" visual scene builds headless: two capped pieces, colliders, and a ball on the road.</summary>
public class RoadSceneTests
{
    [Fact]
    public void Build_makes_two_pieces_with_colliders_and_puts_the_ball_on_the_road()
    {
        Log.ConsoleLevel = LogType.Exception;
        RoadScene.Register();

        var scene = SceneManager.Load(RoadScene.Name);

        var road = scene.Find("Road")!.GetComponent<RoadGenerator>()!;
        var floor = road.FloorRenderer!;
        // Points 0–3 and 4–7: 49 rings each, and a cap at both ends of both pieces.
        Assert.Equal(2 * 49 * 8 + 4 * 4, floor.Mesh!.VertexCount);
        Assert.NotNull(floor.GetComponent<MeshCollider>());
        Assert.NotNull(road.LeftSideRenderer!.GetComponent<MeshCollider>());
        Assert.Same(road.SideMaterial, road.RightSideRenderer!.Material);
        Assert.False(scene.Find("Road/Points")!.ActiveSelf);
        var ball = scene.Find("Ball")!;
        Assert.True(road.GetRoadVectors(out _, out _, out _, out _, out _, out _, ball.Transform.Position));
    }
}
