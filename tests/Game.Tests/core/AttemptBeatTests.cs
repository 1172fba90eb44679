/*
 * Drives the real game scene frame by frame through a headless loop and checks the pauses before
 * and after an attempt. Each test calls Start, which loads the scene on a two-level table, and the
 * death tests then call ReleaseStart so that the ball is rolling before they kill it. Two helpers
 * cause the deaths, one by moving the body into a trigger zone and one by reporting a trap contact
 * directly. A rebuild shows as a new LevelManager instance, so tests keep the first one to
 * compare.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The beats around an attempt on the real game scene, headless: a new level stands still until the
/// player's first drag or key, or the end of the start beat; a death (a fall, or the last half lost
/// on a trap) plays out in slow time with the camera held for the tuning's dead wait, unless a
/// touch or key skips it, and only then is the level rebuilt.
/// </summary>
public sealed class AttemptBeatTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HubFixture _f = new();

    /// <summary>
    /// Synthetic keys go to the current input system, so they are let go before the fixture is
    /// disposed. The key skip test leaves Space down and relies on this.
    /// </summary>
    public void Dispose()
    {
        InputSystem.Current.SetSyntheticKey(Key.Right, false);
        InputSystem.Current.SetSyntheticKey(Key.Space, false);
        _f.Dispose();
    }

    private Main Start()
    {
        // The table must be in place before the scene loads. Its first level has a trap, which
        // both death helpers search for.
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", """{"levels": ["L06_FirstTrap", "L01_FirstRoll"]}"""));
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        // Callers read the level and its ball straight away, so one frame runs first.
        _f.Frames(1, Frame);
        return SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
    }

    private static Vector3 Ball(Main main) => main.LevelManager!.PlayerObj!.Position;

    [Theory]
    [InlineData("nothing", 75)]  // the beat runs out after 1.5 s
    [InlineData("drag", 15)]
    [InlineData("key", 15)]
    [InlineData("touch", 15)]
    public void A_new_level_stands_until_the_first_drag_or_key_or_the_end_of_the_beat(string act, int releasedBy)
    {
        var main = Start();
        var start = Ball(main);
        Assert.True(main.Holding);
        _f.Frames(10, Frame);
        Assert.True(main.Holding, "the beat ended by itself after 0.2 s");
        Assert.True(Vector3.Distance(start, Ball(main)) < 1e-3f, "the ball rolled during the start beat");
        Assert.Equal(0f, GameTime.TimeScale);
        if (act == "drag") main.input.AddDrag(new Vector2(20f, 0f));
        else if (act == "key") InputSystem.Current.SetSyntheticKey(Key.Right, true);
        else if (act == "touch") main.input.OnPointerDown(null!);
        // Starts at 10 for the frames already run above, so the total is comparable with
        // releasedBy; the frame inside Start is not counted.
        int frames = 10;
        while (main.Holding && frames < 200) { _f.Loop.Frame(Frame); frames++; }
        InputSystem.Current.SetSyntheticKey(Key.Right, false);
        // With no input, 1.5 s / 0.02 s = 75 frames, so 71 to 77 pass; an input after frame 10
        // must release the ball by frame 17.
        Assert.InRange(frames, releasedBy - 4, releasedBy + 2);
        Assert.Equal(1f, GameTime.TimeScale);
        _f.Frames(30, Frame);
        Assert.True(Vector3.Distance(start, Ball(main)) > 2f, "the ball did not roll after the beat");
    }

    private static void DropIntoTrapZone(Main main)
    {
        // The scale test picks the wide zone under the course rather than a smaller trap trigger.
        var zone = main.LevelManager!.SceneObject.GetComponentsInChildren<Collider>().First(c => c.IsTrigger && c.SceneObject.CompareTag("Trap") && c.Transform.LossyScale.X > 50f);
        var body = main.LevelManager.PlayerObj!.SceneObject.GetComponentInChildren<RigidBody>()!;
        body.Position = zone.Transform.Position;
        // Without this the ball would keep its rolling speed in the zone.
        body.Velocity = Vector3.Zero;
    }

    private static void HitTrapAtTwo(Main main)
    {
        var p = main.LevelManager!.PlayerObj!;
        // At 2 there is no half left to lose, so a single hit kills.
        Assert.Equal(2, p.Number);
        var trap = main.LevelManager.SceneObject.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger && c.SceneObject.CompareTag("Trap"));
        p.OnContactBegin(trap, trap.SceneObject, Vector3.Zero);
    }

    [Theory]
    [InlineData("fall")]
    [InlineData("hit at 2")]
    public void A_death_plays_out_in_slow_time_with_the_camera_held_before_the_rebuild(string death)
    {
        var main = Start();
        main.ReleaseStart();
        // The time range checked at the end holds only for this wait.
        Assert.Equal(0.8f, _f.Hub.RemoteConfig.DeadWait);
        _f.Frames(10, Frame);
        var first = main.LevelManager!;
        var player = first.PlayerObj!;
        if (death == "fall") DropIntoTrapZone(main);
        else HitTrapAtTwo(main);
        int frames = 0;
        while (!player.Dead && frames < 20) { _f.Loop.Frame(Frame); frames++; }
        Assert.True(player.Dead);
        _f.Frames(2, Frame);
        var camera = Camera.Main!.Transform.Position;
        Assert.Equal(Main.DeathTimeScale, GameTime.TimeScale);
        // A ball that broke on the trap is gone but for its shards; a falling one stays to be seen.
        bool drawn = player.SceneObject.GetComponentsInChildren<Renderer>().Any(r => r.Enabled);
        Assert.Equal(death == "fall", drawn);

        frames = 0;
        while (main.LevelManager == first && frames < 200) { _f.Loop.Frame(Frame); frames++; }
        // The wait is 0.8 s of loop time, about 40 frames of 0.02 s, and is not stretched by the
        // slowed time scale.
        Assert.NotSame(first, main.LevelManager);
        // The dead wait's 0.8 s, the two frames above included.
        Assert.InRange((frames + 2) * Frame, 0.78f, 0.86f);
        Assert.Equal(1, main.FailureCount);
        Assert.True(main.Holding, "the rebuilt level did not start with its beat");
        Assert.NotEqual(camera, Camera.Main!.Transform.Position);
    }

    [Fact]
    public void The_camera_holds_while_the_ball_falls()
    {
        var main = Start();
        main.ReleaseStart();
        _f.Frames(10, Frame);
        var first = main.LevelManager!;
        DropIntoTrapZone(main);
        while (!first.PlayerObj!.Dead) _f.Loop.Frame(Frame);
        _f.Frames(1, Frame);
        var held = Camera.Main!.Transform.Position;
        // 20 frames are 0.4 s, half the dead wait, so the level must still be the first one.
        _f.Frames(20, Frame);
        Assert.Same(first, main.LevelManager);
        Assert.True(Vector3.Distance(held, Camera.Main!.Transform.Position) < 1e-4f, "the camera moved during the death");
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("key")]
    public void A_touch_or_key_skips_the_death(string act)
    {
        var main = Start();
        main.ReleaseStart();
        _f.Frames(10, Frame);
        var first = main.LevelManager!;
        HitTrapAtTwo(main);
        _f.Frames(5, Frame);
        Assert.Same(first, main.LevelManager);
        if (act == "touch") main.input.OnPointerDown(null!);
        else InputSystem.Current.SetSyntheticKey(Key.Space, true);
        // Only 7 frames, 0.14 s, have passed since the hit, so the wait cannot have run out by
        // itself and a rebuild must come from the skip.
        _f.Frames(2, Frame);
        Assert.NotSame(first, main.LevelManager);
        Assert.Equal(1, main.FailureCount);
    }
}
