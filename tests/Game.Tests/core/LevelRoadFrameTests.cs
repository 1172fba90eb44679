using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The road frame the level manager keeps for the ball and the camera: a straight frame at height 5
/// along the ball when the level has no road, the road's answer at the ball otherwise, and that last
/// answer while the ball is off the road, never the query's own straight fallback, which would swing
/// the camera to the world's axis.
/// </summary>
public sealed class LevelRoadFrameTests : IDisposable
{
    // The level manager's field that names the road; the road itself stays in the level.
    private const string RoadField = "\"roadGenerator\": { \"ref\": \"Road\", \"component\": \"RoadGenerator\" },";

    private HubFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>The game on the first level, with or without its level manager knowing the road.</summary>
    private LevelManager Start(bool withRoad)
    {
        _f = new HubFixture(content =>
        {
            var text = ContentCopy.LevelTemplate(content, "L01_FirstRoll");
            Assert.Contains(RoadField, text);
            if (!withRoad) text = text.Replace(RoadField, "");
            ContentCopy.WriteLevelTemplate(content, "Frame", text);
            ContentCopy.WriteTable(content, "210603", "{\"levels\": [\"Frame\"]}");
        });
        _f.Hub.SaveData.level = 0;
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(3);
        var main = SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
        return main.LevelManager ?? throw new InvalidOperationException("the level did not start");
    }

    private static (Vector3 x, Vector3 y, Vector3 z, Vector3 center, float width, float curvature) Frame(LevelManager m) =>
        (m.RoadXAxis, m.RoadYAxis, m.RoadZAxis, m.RoadCenter, m.RoadWidth, m.RoadCurvature);

    [Fact]
    public void Without_a_road_the_frame_is_straight_at_height_five_along_the_ball()
    {
        var level = Start(withRoad: false);
        Assert.Null(level.RoadGenerator);

        var (x, y, z, center, width, curvature) = Frame(level);
        Assert.Equal((Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 13f, 0f), (x, y, z, width, curvature));
        Assert.Equal((0f, 5f), (center.X, center.Y));
        // Taken at the start of the last fixed step, before the ball rolled on.
        Assert.InRange(center.Z, level.PlayerObj!.Position.Z - 1f, level.PlayerObj.Position.Z);
    }

    [Fact]
    public void Off_the_road_the_last_answer_stays()
    {
        var level = Start(withRoad: true);
        var ball = level.PlayerObj!;
        Assert.True(level.RoadGenerator!.GetRoadVectors(out _, out _, out var roadZ, out _, out var roadWidth, out _, ball.Position));
        var onRoad = Frame(level);
        // The answer at the ball a step ago: the road's own width and direction, not the fallback's.
        Assert.Equal(roadWidth, onRoad.width, 0.05f);
        Assert.True(Vector3.Dot(roadZ, onRoad.z) > 0.999f, $"frame along {onRoad.z}, road along {roadZ}");

        // Far above and beside the road: the query has no answer there.
        ball.SceneObject.GetComponentInChildren<RigidBody>()!.Position = ball.Position + new Vector3(500f, 300f, 0f);
        Assert.False(level.RoadGenerator.GetRoadVectors(out _, out _, out _, out _, out _, out _, ball.Position));
        _f!.Frames(2);

        Assert.Equal(onRoad, Frame(level));
    }
}
