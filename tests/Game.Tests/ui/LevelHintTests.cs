using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Ui;

/// <summary>
/// The teaching levels' one-time hints on the real game scene, headless: each shows on its own level
/// at its moment (a ball of the player's number ahead, the goal near) in the language in use, once
/// for a player, and never on another level.
/// </summary>
public sealed class LevelHintTests : IDisposable
{
    private readonly HubFixture _f = new();

    public void Dispose()
    {
        GameText.Override = null;
        _f.Dispose();
    }

    private Main Start(int savedLevel)
    {
        _f.Hub.SaveData.level = savedLevel;
        var main = _f.StartGame("L01_FirstRoll", "L02_LeftRight", "L06_FirstTrap");
        _f.Frames(1);
        main.ReleaseStart();
        return main;
    }

    // Puts the ball a few units before the moment of the hint: a ball of its number ahead, or the goal.
    private static void Approach(Main main, string moment)
    {
        var level = main.LevelManager!;
        var body = level.PlayerObj!.SceneObject.GetComponentInChildren<RigidBody>()!;
        var target = moment == "merge"
            ? level.Numbers.First(n => n.Number == level.PlayerObj.Number).Position
            : level.Goal!.Transform.Position;
        body.Position = target + new Vector3(0f, 0.6f, -(moment == "merge" ? 20f : 35f));
        body.Velocity = new Vector3(0f, 0f, 8f);
    }

    [Theory]
    [InlineData("merge", 1, "en", "Same numbers merge!")]
    [InlineData("merge", 1, "ja", "同じ数字は合体する!")]
    [InlineData("merge", 1, "zh", "相同数字会合并!")]
    [InlineData("goal", 2, "en", "Drop into the hole of your number!")]
    [InlineData("goal", 2, "ja", "自分の数字の穴に入れよう!")]
    [InlineData("goal", 2, "zh", "落进你数字的洞!")]
    public void A_hint_shows_at_its_moment_on_its_level_once(string moment, int level, string language, string words)
    {
        GameText.Override = language;
        var main = Start(level);
        var hint = main.Hint!;
        var key = moment == "merge" ? GameTextKey.MergeHint : GameTextKey.GoalHint;
        _f.Frames(10);
        Assert.Null(hint.Showing); // not before its moment
        Approach(main, moment);
        _f.Frames(3);
        Assert.Equal(key, hint.Showing);
        Assert.Equal(words, hint.Text.Value);
        Assert.True(hint.Text.Color.A > 0.99f);
        _f.Frames((int)(LevelHint.ShowSeconds * 60) + 5);
        Assert.Null(hint.Showing);
        Assert.Equal(0f, hint.Text.Color.A);

        // Once for a player: the retry, and a later start of the game, show it no more.
        Assert.True(main.TryRestartLevel());
        _f.Frames(2);
        main.ReleaseStart();
        Approach(main, moment);
        _f.Frames(3);
        Assert.Null(hint.Showing);
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt(moment == "merge" ? LevelHint.MergeShownKey : LevelHint.GoalShownKey, 0));
    }

    [Theory]
    [InlineData(0, "merge")]
    [InlineData(0, "goal")]
    [InlineData(1, "goal")]
    [InlineData(2, "merge")]
    public void No_hint_shows_at_a_moment_of_another_level(int level, string moment)
    {
        var main = Start(level);
        if (moment == "merge" && !main.LevelManager!.Numbers.Any(n => n.Number == main.LevelManager.PlayerObj!.Number)) return;
        Approach(main, moment);
        _f.Frames(3);
        Assert.Null(main.Hint!.Showing);
    }
}
