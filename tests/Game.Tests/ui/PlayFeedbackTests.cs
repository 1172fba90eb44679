/*
 * Tests the visual feedback around the ball: merge, trap, failure and win effects, number labels,
 * the ring, the progress bar, the first-level finger and the screenshot moments. Start loads the
 * real game scene with a chosen level and releases the ball; small helpers then cause an event,
 * either by calling the ball's own handlers or by moving its body and letting physics find it.
 * Frames must run between an event and its check, because the effects are advanced by the loop.
 * The language, screen size and stored preferences are shared state: the first two are put back in
 * Dispose.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Ui;

/// <summary>
/// The feedback layer on the real game scene, headless: each effect starts on its own event and
/// not before, the failure's effects outlive the rebuild without changing when it comes, the
/// player's marker and the progress follow the ball, and the first level's finger obeys its rules.
/// </summary>
public sealed class PlayFeedbackTests : IDisposable
{
    private readonly HubFixture _f = new();
    /// <summary>
    /// Initialisers run in textual order, so this is the size after the fixture was made and before
    /// a test changes it.
    /// </summary>
    private readonly (int Width, int Height) _screen = (Screen.Width, Screen.Height);

    public PlayFeedbackTests() => GameText.Override = "en";

    public void Dispose()
    {
        GameText.Override = null;
        (Screen.Width, Screen.Height) = _screen;
        _f.Dispose();
    }

    /// <summary>
    /// Puts the wanted level first in the table and L01_FirstRoll second; savedLevel is the
    /// zero-based place to start from. The table and the saved level must be set before the scene
    /// loads, since the game reads them while starting.
    /// </summary>
    private (Main main, PlayFeedback feedback) Start(string level = "L06_FirstTrap", int savedLevel = 0)
    {
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", "{\"levels\": [\"" + level + "\", \"L01_FirstRoll\"]}"));
        _f.Hub.SaveData.level = savedLevel;
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(2);
        var main = SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
        // The ball rolls at once: these tests are about what follows.
        main.ReleaseStart();
        return (main, main.Feedback ?? throw new InvalidOperationException("no feedback layer on the game controller"));
    }

    private static PlayerObj Player(Main main) => main.LevelManager!.PlayerObj!;

    /// <summary>
    /// Calls the merge handler directly with an active ball of the player's number, so no steering
    /// or collision is needed. First throws if the level has no such ball.
    /// </summary>
    private static void Merge(Main main)
    {
        var p = Player(main);
        var twin = main.LevelManager!.Numbers.First(n => n.Number == p.Number && n.SceneObject.ActiveSelf);
        p.OnMerge(twin);
    }

    private static void HitTrap(Main main)
    {
        // Takes a solid trap. Colliders with the same tag that are triggers are left out; the wide
        // one of those is the zone used by DropIntoTrapZone.
        var trap = main.LevelManager!.SceneObject.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger && c.SceneObject.CompareTag("Trap"));
        Player(main).OnContactBegin(trap, trap.SceneObject, Vector3.Zero);
    }

    private static void DropIntoTrapZone(Main main)
    {
        // The width limit of 50 picks the large trigger and passes over smaller ones with the same
        // tag. Only the body is moved, so the failure comes when a physics step finds the overlap,
        // not during this call.
        var zone = main.LevelManager!.SceneObject.GetComponentsInChildren<Collider>().First(c => c.IsTrigger && c.SceneObject.CompareTag("Trap") && c.Transform.LossyScale.X > 50f);
        var body = Player(main).SceneObject.GetComponentInChildren<RigidBody>()!;
        body.Position = zone.Transform.Position;
        body.Velocity = Vector3.Zero;
    }

    private static void EnterOwnHole(Main main)
    {
        var p = Player(main);
        // A hole belongs to the ball when its Index equals the ball's number at this moment, so
        // after a merge a different hole would be chosen.
        var hole = main.LevelManager!.SceneObject.GetComponentsInChildren<GoalCollider>().First(g => g.Index == p.Number);
        p.OnTriggerBegin(hole.GetComponent<Collider>()!);
    }

    public static TheoryData<string> Events => new() { "merge", "trap", "fail", "win" };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_effect_starts_on_its_own_event_and_no_other(string happening)
    {
        var (main, fb) = Start();
        // Far longer than the few frames run below, so the failed level is still standing when its
        // effects are checked.
        _f.Hub.RemoteConfig.DeadWait = 2f;
        Assert.False(fb.Kicking || fb.Popping || fb.Flashing || fb.ShowingFailure, "an effect ran before anything happened");
        Assert.Equal(0, fb.MergeBurst!.ParticleCount + fb.Shards!.ParticleCount + fb.Confetti.Sum(c => c.ParticleCount));

        if (happening == "trap")
        {
            // The merge makes the 2 a 4, and the trap then brings it back to 2. The label check at
            // the end relies on both steps.
            Merge(main);
            _f.Frames(60); // the merge's own effects are over by now
            HitTrap(main);
        }
        else if (happening == "merge") Merge(main);
        else if (happening == "fail") DropIntoTrapZone(main);
        else EnterOwnHole(main);
        // The fall needs extra frames because physics must first notice the overlap; the other
        // events were delivered by direct calls.
        _f.Frames(happening == "fail" ? 4 : 2);

        bool merge = happening == "merge", trap = happening == "trap", fail = happening == "fail", win = happening == "win";
        Assert.Equal(merge, fb.Kicking);
        Assert.Equal(merge, fb.MergeBurst.ParticleCount > 0);
        // Two effects are shared: the pop belongs to merge and trap, the shards to trap and fail.
        // For "trap" this means popping, flashing and shards are on, while the kick, the failure
        // words and the confetti must be off.
        Assert.Equal(merge || trap, fb.Popping);
        Assert.Equal(trap, fb.Flashing);
        Assert.Equal(trap || fail, fb.Shards.ParticleCount > 0);
        Assert.Equal(fail, fb.ShowingFailure);
        // The tint is still fading in after four frames, so the bar is low here; the test of the
        // whole death asks for more once it has had time.
        Assert.Equal(fail, fb.Vignette!.Color.A > 0.1f);
        Assert.Equal(fail, fb.TryAgainText!.Color.A > 0.5f);
        Assert.Equal(win, fb.Confetti.All(c => c.ParticleCount > 0));
        if (fail) Assert.Equal("Try again", fb.TryAgainText.Value);
        if (trap) Assert.Equal("2", fb.PlayerNumber!.Sprite!.Label);
        if (merge) Assert.Equal("4", fb.PlayerNumber!.Sprite!.Label);
    }

    [Fact]
    public void The_merge_kicks_the_camera_off_its_fitted_place_and_lets_it_come_back()
    {
        var (main, fb) = Start();
        var cam = Camera.Main!;
        _f.Frames(1);
        Merge(main);
        _f.Frames(4);
        var cc = main.CameraController!;
        // The controller's Position is the place without the kick and the camera's transform is
        // the place with it, so their distance is the kick alone. It must return to nearly zero,
        // or each merge would leave the view shifted.
        Assert.True(Vector3.Distance(cam.Transform.Position, cc.Position) > 0.05f, "the camera did not move off the controller's place");
        _f.Frames(30);
        Assert.False(fb.Kicking);
        Assert.True(Vector3.Distance(cam.Transform.Position, cc.Position) < 1e-4f, "the kick left the camera off its place");
    }

    [Fact]
    public void The_failure_shows_over_the_death_and_fades_once_the_level_is_rebuilt()
    {
        var (main, fb) = Start();
        // Pins the default wait, because the frame counts below are worked out from it.
        Assert.Equal(0.8f, _f.Hub.RemoteConfig.DeadWait);
        var first = main.LevelManager;
        _f.Frames(5);
        DropIntoTrapZone(main);
        int frames = 0;
        // Runs until the level object is replaced. The limit of 200 frames ends the loop if the
        // rebuild never comes, and the check after it then fails.
        while (main.LevelManager == first && frames < 200)
        {
            // At 0.02 s a frame, the 0.8 s wait is 40 frames, so frame 20 is the middle of the
            // death. The range below allows up to 0.9 s, or 45 frames, so the effects may not
            // delay the rebuild.
            _f.Loop.Frame(0.02f);
            frames++;
            if (frames == 20)
            {
                // Half-way through the death: the words and the tint are up over the old level.
                Assert.True(fb.ShowingFailure && fb.TryAgainText!.Color.A > 0.99f && fb.Vignette!.Color.A > 0.5f, "no full \"try again\" over the death");
            }
        }
        Assert.NotSame(first, main.LevelManager);
        Assert.InRange(frames * 0.02f, 0.8f, 0.9f);
        // The words outlive the old level and fade over the new one. This runs the whole fade and
        // two frames more.
        _f.Frames((int)(PlayFeedback.RebuildFade / 0.02f) + 2, 0.02f);
        Assert.False(fb.ShowingFailure && fb.TryAgainText!.Color.A > 0f, "the failure's words stayed over the new attempt");
        Assert.Equal(0f, fb.TryAgainText!.Color.A);
        // One failure and two levels: the first build and the rebuild each count as a level.
        Assert.Equal(1, fb.Watch.Failures);
        Assert.Equal(2, fb.Watch.Levels);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]   // a larger window: the number grows with it, as the interface does
    [InlineData(1080, 2340)]
    public void The_players_number_faces_the_camera_at_a_readable_size_over_a_ring(int width, int height)
    {
        // Set before Start, so the scene is built and laid out for this size.
        Screen.Width = width;
        Screen.Height = height;
        var (main, fb) = Start();
        _f.Frames(3);
        var p = Player(main);
        var label = fb.PlayerNumber!;
        Assert.True(label.SceneObject.ActiveInHierarchy && fb.Halo!.ActiveInHierarchy);
        Assert.Equal(p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Sprite!.Label);
        // With the depth test on, a ball or wall in front of the label could hide the number.
        Assert.False(label.DepthTest);
        // The label's height on screen, from its world size at its depth.
        // Measured with the camera the game scene gives the feedback layer (a camera left registered
        // by an earlier test can otherwise stand in as the main one).
        var cam = fb.Camera!;
        // The ends of the label lie half its size up and down along the camera's own up direction,
        // as it faces the camera. Their distance in screen pixels is then scaled to the layout's
        // height: on a 1920 px high window the measured height is halved before it is compared.
        var pos = label.Transform.Position;
        var top = cam.WorldToScreenPoint(pos + cam.Transform.Up * (label.Size * 0.5f));
        var bottom = cam.WorldToScreenPoint(pos - cam.Transform.Up * (label.Size * 0.5f));
        // In pixels of the 540 × 960 layout the sizes are given for.
        float pixels = MathF.Abs(top.Y - bottom.Y) * PlayFeedback.LayoutHeight / Screen.Height;
        Assert.True(pixels >= PlayFeedback.PlayerNumberPixels * 0.97f && pixels <= PlayFeedback.PlayerNumberPixels * 1.03f,
            $"the number is {pixels:F2} px high; screen {Screen.Width} x {Screen.Height}, main camera is the feedback's: {ReferenceEquals(Camera.Main, cam)}");
        // Above the ball, the ring under it.
        Assert.True(Vector3.Dot(pos - p.ViewPosition, main.LevelManager!.RoadYAxis) > p.Radius);
        // A negative value along the road's up axis is below the ball's centre; at least 0.8 of
        // the radius down puts the ring near the ground.
        Assert.True(Vector3.Dot(fb.Halo.Transform.Position - p.ViewPosition, main.LevelManager.RoadYAxis) < -p.Radius * 0.8f);
    }

    [Fact]
    public void Balls_within_reading_distance_show_their_number_over_them_smaller_than_the_players_fading_with_distance()
    {
        var (main, fb) = Start("L30_Snake");
        var lm = main.LevelManager!;
        var p = Player(main);
        var cam = fb.Camera!;
        // Works out independently which balls should be labelled: alive, active, level with the
        // player or ahead along the road, and near enough for an alpha above zero. It is a
        // function because the answer changes as the ball rolls.
        List<Numbes> Within() => lm.Numbers.Where(n => !n.IsDestroyed && n.SceneObject.ActiveInHierarchy
            && Vector3.Dot(lm.RoadZAxis, n.Transform.Position - p.ViewPosition) >= 0f
            && PlayFeedback.AheadLabelAlpha(Vector3.Distance(n.Transform.Position, p.ViewPosition)) > 0f).ToList();
        // The road opens with room before its first ball (some 44 units on this level): the ball
        // rolls until one is well within reading distance, half-way into its fade.
        float Nearest() => lm.Numbers.Where(n => !n.IsDestroyed).Min(n => Vector3.Distance(n.Transform.Position, p.ViewPosition));
        _f.Frames(3);
        // Stops at the midpoint of the two distances, where the alpha is about one half. The 600
        // frames and the death check keep it from running on when no ball comes near.
        for (int i = 0; i < 600 && !p.Dead && Nearest() > 0.5f * (PlayFeedback.ReadingDistance + PlayFeedback.FullyReadDistance); i++) _f.Frames(1);
        Assert.False(p.Dead, "the ball died before it came near a ball");
        var within = Within();
        Assert.NotEmpty(within);
        // If every ball were in range, the count below would pass even with no distance limit at
        // all.
        Assert.True(lm.Numbers.Length > within.Count, "every ball of the level is within reading distance: the test shows no limit");
        Assert.Equal(within.Count, fb.AheadLabelsShown);
        for (int i = 0; i < fb.AheadLabelsShown; i++)
        {
            var label = fb.AheadLabels[i];
            // Labels are matched to balls by nearness, so the test assumes nothing about the order
            // in which they are handed out.
            var ball = within.OrderBy(n => Vector3.Distance(n.Transform.Position, label.Transform.Position)).First();
            Assert.Equal(ball.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Sprite!.Label);
            Assert.True(Vector3.Dot(label.Transform.Position - ball.Transform.Position, lm.RoadYAxis) > ball.Radius, "the number is not over its ball");
            // Compared to three decimal places. The distance runs from ball to player, not from
            // the camera.
            Assert.Equal(PlayFeedback.AheadLabelAlpha(Vector3.Distance(ball.Transform.Position, p.ViewPosition)), label.Color.A, 3);
            var pos = label.Transform.Position;
            var top = cam.WorldToScreenPoint(pos + cam.Transform.Up * (label.Size * 0.5f));
            var bottom = cam.WorldToScreenPoint(pos - cam.Transform.Up * (label.Size * 0.5f));
            float pixels = MathF.Abs(top.Y - bottom.Y) * PlayFeedback.LayoutHeight / Screen.Height;
            Assert.InRange(pixels, PlayFeedback.AheadNumberPixels * 0.95f, PlayFeedback.AheadNumberPixels * 1.05f);
        }
        Assert.True(PlayFeedback.AheadNumberPixels < PlayFeedback.PlayerNumberPixels);
        // The fade's two ends and its middle: full at FullyReadDistance, gone at ReadingDistance,
        // and half-way between them about 0.5, as a straight fade gives.
        Assert.Equal(1f, PlayFeedback.AheadLabelAlpha(PlayFeedback.FullyReadDistance));
        Assert.Equal(0f, PlayFeedback.AheadLabelAlpha(PlayFeedback.ReadingDistance));
        Assert.InRange(PlayFeedback.AheadLabelAlpha(0.5f * (PlayFeedback.ReadingDistance + PlayFeedback.FullyReadDistance)), 0.49f, 0.51f);
    }

    [Fact]
    public void The_ring_goes_once_the_ball_has_dropped_below_the_road_and_the_number_stays()
    {
        var (main, fb) = Start("L01_FirstRoll");
        _f.Frames(30);
        Assert.True(fb.Halo!.ActiveInHierarchy);
        var p = Player(main);
        var lm = main.LevelManager!;
        var body = p.SceneObject.GetComponentInChildren<RigidBody>()!;
        // Puts the ball's centre one radius under the road's centre, so its top is just level with
        // it. That is low enough for the ring to go, while the number must stay.
        body.Position = lm.RoadCenter - lm.RoadYAxis * p.Radius;
        body.Velocity = Vector3.Zero;
        _f.Frames(1);
        Assert.False(fb.Halo.ActiveInHierarchy, "the ring is drawn over the hole the ball fell into");
        Assert.True(fb.PlayerNumber!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_progress_grows_from_the_start_to_one_at_the_goal()
    {
        var (main, fb) = Start("L01_FirstRoll");
        Assert.InRange(fb.Progress, 0f, 0.02f);
        _f.Frames(120);
        float partway = fb.Progress;
        Assert.InRange(partway, 0.03f, 0.9f);
        var body = Player(main).SceneObject.GetComponentInChildren<RigidBody>()!;
        // A jump to the goal fills the bar within two frames, so progress has to come from the
        // ball's place and not from the time played.
        body.Position = main.LevelManager!.Goal!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        _f.Frames(2);
        Assert.InRange(fb.Progress, 0.97f, 1f);
        Assert.True(fb.ProgressFill!.SizeDelta.X > 500f, $"the bar's fill is {fb.ProgressFill.SizeDelta.X} wide at the goal");
    }

    [Fact]
    public void The_finger_shows_on_the_first_level_until_a_drag_and_never_after_level_one_is_won()
    {
        var (main, fb) = Start("L01_FirstRoll");
        Assert.True(fb.Onboarding && fb.Instruction!.Visible, "no finger on the first level");
        // Feeds a drag straight into the game's input, with no pointer involved.
        main.input.AddDrag(new Vector2(30f, 0f));
        _f.Frames(2);
        Assert.False(fb.Instruction.Visible, "the finger stayed after the first drag");
        // A drag hides the finger for this attempt only. Nothing is stored until the level is won,
        // which is why the retry below shows it again.
        Assert.Equal(0, Preferences.GetInt(PlayFeedback.OnboardingDoneKey, 0));

        // A retry of level 1 shows it again; the win puts it away for good.
        _f.Hub.RemoteConfig.DeadWait = 0f;
        // With the wait set to zero, the fall, the failure and the rebuild all fit into the six
        // frames that follow.
        DropIntoTrapZone(main);
        _f.Frames(6, 0.02f);
        Assert.True(fb.Instruction.Visible, "no finger on the retry of level 1");
        EnterOwnHole(main);
        _f.Frames(2);
        Assert.Equal(1, Preferences.GetInt(PlayFeedback.OnboardingDoneKey, 0));
        Assert.False(fb.Instruction.Visible);
    }

    [Fact]
    public void A_screenshot_moment_comes_a_few_frames_after_its_event_and_not_after_a_win()
    {
        // An unknown name gives null and does not throw.
        Assert.Null(ScreenshotMoment.Create("lunch"));
        var (main, _) = Start();
        // Create returns a function to be asked once a frame. Both are made before their events,
        // and five frames without a merge must answer false.
        var merge = ScreenshotMoment.Create("merge")!;
        var trap = ScreenshotMoment.Create("trap")!;
        for (int i = 0; i < 5; i++)
        {
            _f.Frames(1);
            Assert.False(merge(), "the merge moment came before any merge");
        }
        Merge(main);
        int frames = 0;
        // Asks first and then runs a frame, so the count is the number of frames since the merge.
        // Five to twelve leave the effects time to show in the picture.
        while (!merge() && frames < 60) { _f.Frames(1); frames++; }
        Assert.InRange(frames, 5, 12);
        // After the win nothing counts: the picture would show the next level.
        EnterOwnHole(main);
        _f.Frames(2);
        HitTrap(main);
        // Twenty frames is well past the twelve allowed for a moment, so a late answer would be
        // caught too.
        for (int i = 0; i < 20; i++)
        {
            _f.Frames(1);
            Assert.False(trap(), "a trap hit after the win made the moment");
        }
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, true)]
    public void The_finger_needs_level_one_and_no_earlier_win(int savedLevel, int done, bool shown)
    {
        // Stored before the scene starts, as a win from an earlier session would be. With 0 the
        // key is left unset, which covers a new player.
        if (done != 0)
        {
            Preferences.SetInt(PlayFeedback.OnboardingDoneKey, done);
            Preferences.Save();
        }
        // Both places in the table hold L01_FirstRoll here, so with savedLevel 1 the same level
        // loads without the finger: the place in the table decides, not the level's name.
        var (_, fb) = Start("L01_FirstRoll", savedLevel);
        Assert.Equal(shown, fb.Instruction!.Visible);
    }
}
