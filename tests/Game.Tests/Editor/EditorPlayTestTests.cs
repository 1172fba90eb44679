using Doubleroll.DevTools.Editor;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Editor;

/// <summary>
/// Shift+P in the editor: the level plays from the chosen spot with the chosen ball, with the
/// game's own rules; the level being edited keeps its own start.
/// </summary>
public sealed class EditorPlayTestTests
{
    private const string Road =
        "title Spot test\n" +
        "stars par 4 best 16\n" +
        "straight 200\n" +
        "ball 2 at 100 x 4\n" +
        "ball 4 at 110 x 4\n" +
        "ball 8 at 130 x 0\n" +
        "trap at 140 x -4 w 2\n";

    [Theory]
    [InlineData(Road, 8, Road + "player at 60 x 1.5\n")] // no player line: one is added
    [InlineData("player at 4  # start\n" + Road, 1, "player at 60 x 1.5  # start\n" + Road)] // the player line moves, its comment stays
    public void A_play_from_a_spot_moves_only_the_player_of_a_copy(string text, int playerLine, string expected)
    {
        var doc = LevelEditTestsDoc(text);
        var from = doc.StartingAt(60f, 1.5f);
        Assert.Equal(expected, from.Text);
        Assert.Equal("player", from.Line(playerLine).Keyword);
        Assert.Equal(text, doc.Text);
        Assert.False(doc.CanUndo);
    }

    private static LevelDocument LevelEditTestsDoc(string text) => LevelDocumentEditTests.Open(text);

    [Theory]
    [InlineData(8, null)]
    [InlineData(2, null)]
    [InlineData(6, "not a ball's number")]
    [InlineData(4096, "not a ball's number")]
    public void The_play_test_from_a_spot_rolls_the_ball_given_from_there(int number, string? refused)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        // The trap stands 30 on: the level's own start could not be there.
        Assert.False(LevelEditTestsDoc(Road.Replace("stars par 4 best 16", "stars par 4 best 16\nplayer at 110")).Check.Builds);
        var from = LevelEditTestsDoc(Road).StartingAt(110f, 0f);
        Assert.True(from.Check.Builds, string.Join("; ", from.Check.Errors.Select(e => e.Message)));
        bool started = EditorPlayTest.Start(from, number, out var message);
        if (refused is not null)
        {
            Assert.False(started);
            Assert.Contains(refused, message);
            return;
        }
        Assert.True(started, message);
        var loop = new GameLoop(Runtime.Current);
        PlayerObj? ball = null;
        for (int i = 0; i < 120 && ball is null; i++)
        {
            loop.Frame(1f / 60f);
            ball = SceneManager.FindComponent<Main>()?.LevelManager?.PlayerObj;
        }
        Assert.NotNull(ball);
        loop.Frame(1f / 60f);
        Assert.Equal(number, ball!.Number);
        // 60 along the straight road, on its middle line.
        Assert.InRange(ball.Position.X, -0.1f, 0.1f);
        float start = ball.Position.Z;
        // A 2 started at 4 rolls from there: this one started 106 further on.
        Assert.InRange(start, 106f, 120f);
        for (int i = 0; i < 600; i++) loop.Frame(1f / 60f);
        // Rolled into the 8 with the game's rules: an 8 merges into a 16, a 2 bounces off it.
        Assert.Equal(number == 8 ? 16 : 2, SceneManager.FindComponent<Main>()!.LevelManager!.PlayerObj!.Number);
        var recorder = Runtime.Current.GetSystem<ReplayRecorder>()!;
        ReplayRecorder.Detach();

        // The attempt replays exactly on a fresh game, from the copy of the level kept beside it.
        var path = Assert.Single(recorder.Written);
        var spot = EditorPlayTest.SpotLevelOf(path)!;
        Assert.Contains("player at 110 x 0", File.ReadAllText(spot));
        var replay = ReplayFile.Load(path);
        Assert.Equal(number, replay.StartNumber);
        using var again = FreshEngine.Start(FreshEngine.QuickSettings(seed: 5, unattended: true));
        Assert.True(EditorPlayTest.PutLevel(LevelEditTestsDoc(Road).WithText(File.ReadAllText(spot), fromSpot: true), out var why), why);
        var output = new StringWriter();
        Assert.True(ReplayRun.RunHeadless(output, replay, Path.GetFileName(path)) == 0, output.ToString());
    }

    private static void Tap(GameLoop loop, Doubleroll.Engine.Input.Key key)
    {
        Doubleroll.Engine.Input.InputSystem.Current.SetSyntheticKey(key, true);
        loop.Frame(1f / 60f);
        Doubleroll.Engine.Input.InputSystem.Current.SetSyntheticKey(key, false);
        loop.Frame(1f / 60f);
    }

    [Fact]
    public void In_a_play_test_P_and_Esc_leave_the_pause_menu_shut_and_the_banner_goes_with_the_game()
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        if (!SceneManager.IsRegistered(EditorScene.Name)) EditorScene.Register();
        Assert.True(EditorPlayTest.Start(LevelEditTestsDoc(Road), out var message), message);
        var loop = new GameLoop(Runtime.Current);
        for (int i = 0; i < 30; i++) loop.Frame(1f / 60f);
        var ads = Doubleroll.Sdk.Ads.AdMediation.Simulator;
        ads.CreateBanner("test-banner", Doubleroll.Sdk.Ads.BannerPosition.BottomCenter);
        ads.ShowBanner("test-banner");
        Assert.True(ads.BannerVisible);

        Tap(loop, Doubleroll.Engine.Input.Key.P);
        var menu = SceneManager.FindComponent<PauseMenu>();
        Assert.NotNull(menu);
        Assert.False(menu!.IsOpen);
        Assert.False(Application.Paused);

        Tap(loop, Doubleroll.Engine.Input.Key.Escape);
        for (int i = 0; i < 3; i++) loop.Frame(1f / 60f);
        Assert.Null(SceneManager.FindComponent<Main>());
        Assert.False(ads.BannerVisible);
        Assert.False(Application.Paused);
    }
}
