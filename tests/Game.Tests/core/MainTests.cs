using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.UI;

namespace Doubleroll.Game.Tests.Core;

/// <summary>The game controller on the real hub and game scene, headless, with level tables put in by the test.</summary>
public sealed class MainTests : IDisposable
{
    private readonly HubFixture _f = new();

    // The level label's own words are checked in Chinese, the words the label was written in.
    public MainTests() => GameText.Override = "zh";

    public void Dispose()
    {
        GameText.Override = null;
        _f.Dispose();
    }

    private Main Start(string[] table, int savedLevel = 0, string tableName = "210603")
    {
        _f.Hub.RemoteConfig.LevelTableName = tableName;
        Resources.Put("LevelTables/" + tableName, new TextResource("LevelTables/" + tableName, "{\"levels\": [" + string.Join(",", table.Select(n => $"\"{n}\"")) + "]}"));
        _f.Hub.SaveData.level = savedLevel;
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(1);
        return SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
    }

    private static string Label() => SceneManager.ActiveScene.Find("Game/Canvas/LevelLabel")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_missing_template_is_skipped_once_and_the_label_keeps_the_asked_level()
    {
        var main = Start(["L01_FirstRoll", "NoSuchLevel", "L02_LeftRight"], savedLevel: 1);
        Assert.Equal(2, main.Level);
        Assert.Equal("L02_LeftRight", main.LevelManager!.SceneObject.Name);
        Assert.Equal("关卡 2", Label());
        Assert.Single(_f.Logged, l => l.Type == LogType.Exception && l.Text.Contains("level load failure: NoSuchLevel index=1"));
    }

    [Theory]
    [InlineData(4, "L02_LeftRight", "关卡 5")]
    [InlineData(3, "L01_FirstRoll", "关卡 4")]
    public void The_level_index_wraps_around_the_table(int saved, string built, string label)
    {
        var main = Start(["L01_FirstRoll", "L02_LeftRight", "L03_GentleBend"], saved);
        Assert.Equal(built, main.LevelManager!.SceneObject.Name);
        Assert.Equal(label, Label());
    }

    [Theory]
    [InlineData("zh", "关卡 3")]
    [InlineData("ja", "レベル 3")]
    [InlineData("en", "Level 3")]
    public void The_level_label_speaks_the_chosen_language(string language, string label)
    {
        GameText.Override = language;
        Start(["L01_FirstRoll", "L02_LeftRight", "L03_GentleBend"], savedLevel: 2);
        Assert.Equal(label, Label());
    }

    [Fact]
    public void A_table_of_only_missing_templates_logs_the_critical_error_and_builds_nothing()
    {
        // The default table itself: there is no other to fall back on.
        var main = Start(["Gone"], tableName: "orig");
        Assert.Null(main.LevelManager);
        Assert.Equal(10, _f.Logged.Count(l => l.Type == LogType.Exception && l.Text.Contains("level load failure: Gone")));
        Assert.Contains(_f.Logged, l => l.Text.Contains("level load retry failure. CRITICAL ERROR."));
        _f.Frames(10);
    }

    /// <summary>Drops the player's ball into the level's trap zone below the road.</summary>
    private static void DropIntoTrapZone(Main main)
    {
        var level = main.LevelManager!;
        var zone = level.SceneObject.GetComponentsInChildren<Collider>().First(c => c.IsTrigger && c.SceneObject.CompareTag("Trap") && c.Transform.LossyScale.X > 50f);
        var body = level.PlayerObj!.SceneObject.GetComponentInChildren<RigidBody>()!;
        body.Position = zone.Transform.Position;
        body.Velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_dead_ball_fails_the_level_after_dead_wait_seconds_of_its_death(float deadWait)
    {
        var main = Start(["L01_FirstRoll"]);
        main.ReleaseStart();
        _f.Hub.RemoteConfig.DeadWait = deadWait;
        var firstLevel = main.LevelManager!;
        _f.Frames(10);
        DropIntoTrapZone(main);
        int frames = 0;
        while (main.LevelManager == firstLevel && frames < 600)
        {
            _f.Loop.Frame(0.02f);
            frames++;
        }
        Assert.NotSame(firstLevel, main.LevelManager);
        Assert.Equal(1, main.FailureCount);
        Assert.Equal(0, main.Level);
        // Death comes within a step or two of the drop (slowed time: a few frames); the failure waits
        // DeadWait more, counted in real seconds, not in the slowed game time.
        Assert.InRange(frames * 0.02f, deadWait, deadWait + 0.2f);
        Assert.Single(_f.Logged, l => l.Text.StartsWith("SendEvent: LevelFail 0 ", StringComparison.Ordinal));
        Assert.True(firstLevel.IsDestroyed);
    }

    [Fact]
    public void A_ball_held_still_is_reported_stuck_once_per_level()
    {
        var main = Start(["L01_FirstRoll"]);
        main.ReleaseStart();
        // Held in place: a kinematic body is moved by nothing.
        var player = main.LevelManager!.PlayerObj!;
        var body = player.SceneObject.GetComponentInChildren<RigidBody>() ?? player.SceneObject.GetComponentInParent<RigidBody>()!;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        int reportedAt = -1;
        for (int i = 0; i < 300; i++)
        {
            _f.Loop.Frame(0.02f);
            if (reportedAt < 0 && _f.Logged.Any(l => l.Type == LogType.Exception && l.Text.Contains("PlayerObjStuck: "))) reportedAt = i;
        }
        Assert.Equal(1, _f.Logged.Count(l => l.Type == LogType.Exception && l.Text.Contains("PlayerObjStuck: L01_FirstRoll")));
        // e^(−t) = 0.2 after about 1.6 s.
        Assert.InRange(reportedAt * 0.02f, 1.4f, 1.9f);
    }
}
