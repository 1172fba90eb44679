/*
 * Runs the service hub as the program starts it and checks what leaves it: the save file, the
 * analytics events and the log. A test calls the hub's level callbacks by hand and runs frames of
 * a chosen length between them, so each expected time is a frame count times 0.02 s. Events are
 * read last, through the fixture's Analytics(), which runs further frames until the event queue is
 * empty. xUnit builds the class anew for each case, so no test sees another's hub.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;
using Nubrak;

namespace Doubleroll.Game.Tests.Core;

public sealed class CoreServicesTests : IDisposable
{
    private readonly HubFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Throws with the parameter's name when the event lacks it, so a missing value fails the test
    /// by name instead of passing for a zero.
    /// </summary>
    private static long Int(StoredEvent e, string name) => e.Find(name)?.LongValue ?? throw new KeyNotFoundException(name);

    [Fact]
    public void Start_up_builds_the_services_before_any_scene_and_keeps_the_hub_across_loads()
    {
        var hub = _f.Hub;
        Assert.Same(SceneManager.PersistentScene, hub.SceneObject.Scene);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.Equal(0, hub.SaveData.level);
        Assert.Equal("210603", hub.RemoteConfig.LevelTableName);
        // The synthesizer is built at start but stays inactive until EnableSoundSynthesizer, which
        // the last two lines check.
        Assert.False(hub.SoundSynthesizer.SceneObject.ActiveSelf);
        SceneManager.Register("x", _ => { });
        SceneManager.Load("x");
        Assert.False(hub.IsDestroyed);
        hub.EnableSoundSynthesizer();
        Assert.True(hub.SoundSynthesizer.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Level 5 runs for 100 frames of 20 ms, with failures after frame 30 (0.6 s) and frame 60 (1.2
    /// s).
    /// </summary>
    [Fact]
    public void Level_end_stores_the_next_index_before_the_event_and_reports_times_in_ms_and_us()
    {
        var hub = _f.Hub;
        hub.OnLevelStart(5, "L5");
        _f.Frames(30, 0.02f);
        hub.OnLevelFail(5, "L5", 8, new Vector3(0.5f, -1.25f, 10f));
        _f.Frames(30, 0.02f);
        hub.OnLevelFail(5, "L5", 4, Vector3.Zero);
        _f.Frames(40, 0.02f);
        hub.OnLevelEnd(5, "L5", 2);
        // Read before another frame runs: OnLevelEnd itself must have moved the index from 5 to 6.
        Assert.Equal(6, hub.SaveData.level);
        Assert.True(hub.SystemService is not null);

        // The saved file holds level 6 once the writer is done.
        Assert.True(ReloadedLevel() == 6);

        var store = _f.Analytics();
        // Ordered by id so that the failure with ball 8 comes first.
        var fails = store.Events(AnalyticsReport.LevelFailureEvent).OrderBy(e => e.Id).ToList();
        Assert.Equal(2, fails.Count);
        Assert.Equal((500, -1250, 10000), (Int(fails[0], "ball_x"), Int(fails[0], "ball_y"), Int(fails[0], "ball_z")));
        Assert.Equal(8, Int(fails[0], "ball_number"));
        // A failure does not restart the level clock: the second time is also counted from
        // OnLevelStart.
        Assert.True(Int(fails[1], "level_fail_time") > Int(fails[0], "level_fail_time"));
        // 30 frames of 20 ms make 600 ms, with 10 ms of tolerance.
        Assert.InRange(Int(fails[0], "level_fail_time"), 590, 610);

        var end = Assert.Single(store.Events(AnalyticsNames.EventLevelEnd));
        Assert.Equal(2, Int(end, "failure"));
        Assert.Equal(5, Int(end, AnalyticsNames.ParameterIndex));
        // 100 frames of 0.02 s: 2 s of level time, 20 000 µs per frame.
        Assert.InRange(Int(end, "level_time"), 1990, 2000);
        Assert.InRange(Int(end, "level_frame_time"), 19990, 20010);
        Assert.Contains(_f.Logged, l => l.Text.StartsWith("SendEvent: LevelEnd 5 playTime=", StringComparison.Ordinal) && l.Text.EndsWith(" failure=2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls until the level on disk equals the hub's, and returns -1 after 200 tries, which fails
    /// the caller's comparison. A file that is missing or still holds an older level only means
    /// another try.
    /// </summary>
    private int ReloadedLevel()
    {
        var hub = _f.Hub;
        for (int i = 0; i < 200; i++)
        {
            _f.Frames(1);
            var path = DataFolder.File("savedata.bin");
            if (File.Exists(path))
            {
                // Loads into a separate object, so the value comes from the file and not from the
                // hub's memory.
                var copy = SaveData.Load(new FileWriter());
                if (copy.level == hub.SaveData.level) return copy.level;
            }
            // Frames advance simulated time only; the sleep gives the writer real time.
            Thread.Sleep(5);
        }
        return -1;
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below, where "window paused" takes the
    /// default arm; a new name needs an arm of its own.
    /// </summary>
    public static TheoryData<string> Holds => ["suspension", "consent dialog", "window paused"];

    [Theory]
    [MemberData(nameof(Holds))]
    public void Frames_while_the_game_is_held_count_neither_time_nor_frames(string hold)
    {
        // 2 s of play at 50 fps, 6 s held (the pause menu draws on, the consent dialog stops game
        // time), 2 s more: 4 s of level time, each frame 20 ms.
        var hub = _f.Hub;
        hub.OnLevelStart(3, "L3");
        _f.Frames(100, 0.02f);
        Action<bool> holdGame = hold switch
        {
            "suspension" => _f.Loop.NotifyPause,
            "consent dialog" => on => GameTime.TimeScale = on ? 0f : 1f,
            _ => on => _f.Loop.SetWindowPaused(on),
        };
        holdGame(true);
        // If these 300 frames counted in full, the level time would be 10 000 ms; if they counted
        // as frames without time, the average would drop to 4 s / 500 = 8 000 µs.
        _f.Frames(300, 0.02f);
        holdGame(false);
        _f.Frames(100, 0.02f);
        hub.OnLevelEnd(3, "L3", 0);
        // Read before the frames that store the events add to it.
        float trial = hub.LevelTrialTime;

        var end = Assert.Single(_f.Analytics().Events(AnalyticsNames.EventLevelEnd));
        Assert.InRange(Int(end, "level_time"), 3990, 4010);
        Assert.InRange(Int(end, "level_frame_time"), 19990, 20010);
        Assert.Equal(4f, trial, 1);
    }

    [Fact]
    public void A_level_played_around_a_suspension_reports_the_frames_it_ran_in_its_end_event()
    {
        // 2 s of frames, 60 s minimised (no frames, as the window host does), 2 s more: 4 s of level time.
        var hub = _f.Hub;
        var t0 = new DateTime(2026, 1, 1, 12, 0, 0);
        // The hub's clock is replaced, so a minute can pass between the two pause calls without
        // waiting; counted as play, it would make the level 64 s long.
        hub.Now = () => t0;
        hub.OnLevelStart(3, "L3");
        _f.Frames(100, 0.02f);
        _f.Loop.NotifyPause(true);
        hub.Now = () => t0.AddSeconds(60);
        _f.Loop.NotifyPause(false);
        _f.Frames(100, 0.02f);
        hub.OnLevelEnd(3, "L3", 0);
        var end = Assert.Single(_f.Analytics().Events(AnalyticsNames.EventLevelEnd));
        Assert.InRange(Int(end, "level_time"), 3990, 4000);
        Assert.InRange(Int(end, "level_frame_time"), 19990, 20010);
    }

    [Fact]
    public void No_connection_routine_ends_at_once_with_a_connection()
    {
        // No frame runs before the check, so the routine has to finish inside StartRoutine.
        var r = _f.Hub.StartRoutine(_f.Hub.CoTryShowNoConnectionWindow());
        Assert.True(r.IsFinished);
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so their products are true halves. The 62 case tells
    /// the rounding modes apart: rounding away from zero would give 63, while 187.5 becomes 188
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 500)]
    [InlineData(-1.25f, -1250)]
    [InlineData(10f, 10000)]
    [InlineData(0.0625f, 62)] // 62.5 rounds to even
    [InlineData(0.1875f, 188)] // 187.5 rounds to even
    public void Ball_coordinates_are_reported_in_thousandths_halves_to_even(float v, int expected)
    {
        Assert.Equal(expected, CoreServices.Milli(v));
    }
}
