/*
 * Builds a small banner, a root with an animator and a child panel with an image, and checks how
 * keyframed states drive the panel's scale, position, alpha and colour over time. Most tests get a
 * new hierarchy from Make, which attaches the controller from Banner, then call Play, advance
 * frames through the shared TestEngine fixture and read the panel back. The last test instead
 * loads controllers from JSON content written by the fixture.
 */
using System.Numerics;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>The banner animator: named states of keyframed scale, position and colour, played at a speed.</summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case starts with its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    private static AnimatorController Banner()
    {
        var c = new AnimatorController { name = "Banner" };
        var start = c.AddState("Start", 0.5f);
        // The successor is given by name, so it can be set before the Idle state is added below.
        start.next = "Idle";
        start.tracks.Add(new AnimationTrack
        {
            path = "Panel",
            property = AnimatedProperty.Scale,
            keys = [new(0f, new Vector4(0, 0, 1, 0), Ease.Linear), new(0.5f, new Vector4(1, 1, 1, 0), Ease.Linear)],
        });
        // Alpha is keyed in the X component and finishes at 0.25 s, halfway through the state, so
        // the two tracks can be told apart mid-play.
        start.tracks.Add(new AnimationTrack
        {
            path = "Panel",
            property = AnimatedProperty.Alpha,
            keys = [new(0f, new Vector4(0, 0, 0, 0), Ease.Linear), new(0.25f, new Vector4(1, 0, 0, 0), Ease.Linear)],
        });
        var idle = c.AddState("Idle", 1f, loop: true);
        idle.tracks.Add(new AnimationTrack
        {
            path = "Panel",
            property = AnimatedProperty.Position,
            keys = [new(0f, new Vector4(0, 0, 0, 0), Ease.Linear), new(1f, new Vector4(0, 100, 0, 0), Ease.Linear)],
        });
        // With neither a successor nor looping, this state is the one that can finish and stop
        // playback.
        var end = c.AddState("End", 0.2f);
        end.tracks.Add(new AnimationTrack
        {
            path = "Panel",
            property = AnimatedProperty.Color,
            keys = [new(0f, new Vector4(1, 1, 1, 1), Ease.Linear), new(0.2f, new Vector4(1, 0, 0, 0), Ease.Linear)],
        });
        return c;
    }

    private (Animator animator, SceneObject panel, Image image) Make()
    {
        var root = new SceneObject("Banner");
        root.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", root);
        var image = panel.AddComponent<Image>();
        // The animator sits on the root, and the tracks' path "Panel" names its child.
        var a = root.AddComponent<Animator>();
        a.Controller = Banner();
        return (a, panel, image);
    }

    [Fact]
    public void Play_shows_the_first_pose_at_once_and_reaches_the_last_at_the_state_length()
    {
        var (a, panel, image) = Make();
        a.Play("Start");
        // No frame has run yet, so Play itself must apply the keys at time 0: scale (0, 0, 1) and
        // alpha 0.
        Assert.Equal(Vector3.UnitZ, panel.Transform.LocalScale);
        Assert.Equal(0f, image.Color.A);
        _f.Frames(15); // 0.25 s
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 2);
        Assert.Equal(1f, image.Color.A, 2);
        Assert.Equal(1f, image.Color.R); // alpha tracks leave the colour alone
        _f.Frames(15);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    /// <summary>
    /// Start lasts 0.5 s and a frame is 1/60 s: 30 frames at speed 1 and 15 at speed 2 both reach
    /// its end, while 30 at speed 0.5 play only 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, "Idle")]
    [InlineData(2f, 15, "Idle")]
    [InlineData(0.5f, 30, "Start")]
    public void Speed_scales_the_playback(float speed, int frames, string stateAfter)
    {
        var (a, _, _) = Make();
        a.Speed = speed;
        a.Play("Start");
        _f.Frames(frames);
        Assert.Equal(stateAfter, a.CurrentState);
    }

    [Fact]
    public void A_looping_state_wraps_and_a_finished_state_holds_its_pose()
    {
        var (a, panel, image) = Make();
        a.Play("Idle");
        _f.Frames(90); // 1.5 s into a 1 s loop
        // 1.5 s wraps to 0.5 s, halfway from 0 to 100; without wrapping, the last key would give
        // 100.
        Assert.Equal(50f, panel.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
        Assert.True(a.IsPlaying);
        a.Play("End");
        // 30 frames are 0.5 s, well past the 0.2 s state, so the colour read below is the held
        // last key.
        _f.Frames(30);
        Assert.False(a.IsPlaying);
        Assert.Equal(new Color(1, 0, 0, 0), image.Color);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        var (a, _, _) = Make();
        a.Play("Start");
        a.Play("Missing");
        Assert.Equal("Start", a.CurrentState);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("\"Missing\""));
    }

    [Fact]
    public void A_controller_resource_loads_and_keys_out_of_order_are_refused()
    {
        _f.WriteContent("Anim/Banner.anim.json", """
            { "states": [ { "name": "Start", "duration": 0.5, "next": "Idle",
                "tracks": [ { "path": "Panel", "property": "Scale",
                  "keys": [ { "time": 0, "value": [0, 0, 1, 0] }, { "time": 0.5, "value": [1, 1, 1, 0], "ease": "OutBack" } ] } ] } ] }
            """);
        var c = Resources.Load<AnimatorController>("Anim/Banner");
        Assert.NotNull(c);
        var s = c!.Find("Start")!;
        Assert.Equal("Idle", s.next);
        Assert.Equal(Ease.OutBack, s.tracks[0].keys[1].ease);
        // Evaluating exactly at the last key's time must return its value, whatever the easing.
        Assert.Equal(new Vector4(1, 1, 1, 0), s.tracks[0].Evaluate(0.5f));

        // The keys run from time 1 back to 0; loading must yield null and log an error, not sort
        // them.
        _f.WriteContent("Anim/Bad.anim.json", """
            { "states": [ { "name": "S", "tracks": [ { "path": "", "property": "Scale",
                "keys": [ { "time": 1, "value": [0,0,0,0] }, { "time": 0, "value": [1,1,1,0] } ] } ] } ] }
            """);
        Assert.Null(Resources.Load<AnimatorController>("Anim/Bad"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("not in time order"));
    }
}
