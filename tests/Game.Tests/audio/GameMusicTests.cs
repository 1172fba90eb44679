using Doubleroll.Engine;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// The background music is named by the tuning served in content, and the game's own music path
/// (the game controller asking the sound manager every frame) plays it; a player's test group
/// still chooses its own; a broken served file leaves the default (no music) and says why.
/// </summary>
public sealed class GameMusicTests : IDisposable
{
    private HubFixture? _hub;

    public void Dispose()
    {
        _hub?.Dispose();
        Resources.ClearCache();
    }

    public static TheoryData<string, string, string, string> Served => new()
    {
        { "served", "{\"BgmName\": \"bgm_rolling\"}", "", "bgm_rolling" },
        { "group wins", "{\"BgmName\": \"bgm_rolling\"}", "BgmName_night", "night" },
        { "not text", "{\"BgmName\": 5}", "", "" },
        { "unknown key", "{\"MusicName\": \"bgm_rolling\"}", "", "" },
        { "not JSON", "bgm_rolling", "", "" },
    };

    [Theory]
    [MemberData(nameof(Served))]
    public void Served_tuning_names_the_music_unless_a_group_does(string name, string file, string group, string expected)
    {
        using var log = new LogCapture();
        {
            Resources.Put(ServedTuning.ResourcePath, new TextResource(ServedTuning.ResourcePath, file));
            var save = new SaveData();
            save.SetTestGroupCount(RemoteConfig.TestGroupCount);
            if (group.Length > 0) save.SetTestGroup(3, group);
            var config = new RemoteConfig(save);
            ServedTuning.Apply(config);
            Assert.Equal(expected, config.BgmName);
            // What was not taken is said, once.
            int complaints = log.Entries.Count(l => l.Type is LogType.Warning or LogType.Error && l.Text.Contains(ServedTuning.ResourcePath));
            Assert.True((expected.Length == 0 ? 1 : 0) == complaints, $"{name}: {complaints} complaints");
        }
    }

    [Fact]
    public void The_game_plays_the_served_music()
    {
        _hub = new HubFixture();
        Assert.Equal("bgm_rolling", _hub.Hub.RemoteConfig.BgmName);
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", "{\"levels\": [\"L01_FirstRoll\"]}"));
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        var sound = _hub.Hub.SoundManager;
        for (int i = 0; i < 600 && !sound.BgmPlaying; i++)
        {
            _hub.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(sound.BgmPlaying);
        Assert.Equal("bgm_rolling", sound.BgmName);
        Assert.True(sound.BgmLooping);
    }
}
