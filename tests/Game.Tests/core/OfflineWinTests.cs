using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// A level won while offline: the win is stored before the no-connection notice may hold the
/// level-complete sequence; a player waits with the notice, a run nobody watches ends.
/// </summary>
public sealed class OfflineWinTests : IDisposable
{
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    private Main StartOffline(bool unattended)
    {
        AppInfo.Unattended = unattended;
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", "{\"levels\": [\"L01_FirstRoll\", \"L02_LeftRight\"]}"));
        _f.Hub.SaveData.level = 0;
        // Any offline frame counts: the notice opens whenever the network is down.
        _f.Hub.SceneObject.GetComponentInChildren<NoConnectionWindow>(true)!.Init(0);
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(1);
        var main = SceneManager.FindComponent<Main>()!;
        AppInfo.InternetOverride = false;
        _f.Frames(5);
        var player = main.LevelManager!.PlayerObj!;
        player.OnTriggerBegin(main.LevelManager.Goal!.Holes.Single(h => h.Number == player.Number).TriggerCollider!);
        return main;
    }

    /// <summary>The level stored in the save file, once the writer has written it (-1 if it never does).</summary>
    private int SavedLevelOnDisk(int expected)
    {
        for (int i = 0; i < 200; i++)
        {
            if (File.Exists(DataFolder.File("savedata.bin")) && SaveData.Load(new FileWriter()).level == expected) return expected;
            Thread.Sleep(5);
        }
        return -1;
    }

    private NoConnectionWindow Notice => _f.Hub.SceneObject.GetComponentInChildren<NoConnectionWindow>(true)!;

    [Fact]
    public void A_player_waits_with_the_notice_but_the_win_is_saved_at_once_and_play_goes_on_when_online()
    {
        var main = StartOffline(unattended: false);
        _f.Frames(600);
        Assert.True(Notice.visible);
        Assert.True(main.Completing);
        Assert.Equal(0, main.Level);
        Assert.Equal(1, _f.Hub.SaveData.level);
        Assert.Equal(1, SavedLevelOnDisk(1));
        Assert.Null(Runtime.Current.StopExitCode);

        AppInfo.InternetOverride = true;
        for (int i = 0; i < 600 && main.Completing; i++) _f.Loop.Frame(1f / 60f);
        Assert.False(main.Completing);
        Assert.Equal("L02_LeftRight", main.LevelManager?.SceneObject.Name);
    }

    [Fact]
    public void An_unattended_run_held_offline_ends_with_the_level_blocked_and_saved()
    {
        var main = StartOffline(unattended: true);
        _f.Frames((int)(CoreServices.UnattendedOfflineWait * 60f) - 30);
        Assert.Null(Runtime.Current.StopExitCode);
        _f.Frames(60);
        Assert.Equal(3, Runtime.Current.StopExitCode);
        Assert.StartsWith("blocked offline: level 1 is won and saved", Runtime.Current.StopReason);
        Assert.Equal(1, SavedLevelOnDisk(1));
    }
}
