using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using ConstantForce = Doubleroll.Engine.Physics.ConstantForce;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>The base melody of the versions 18 … 20 (pitch from the place across the road) and the bar contact of mass-setting version 15.</summary>
public class PlayerMelodyAndBarTests
{
    private static (BallWorld w, PlayerObj p, RigidBody rb) Floating(int seVersion, float x, int massSettingVersion = 0)
    {
        var w = new BallWorld(seVersion: seVersion, massSettingVersion: massSettingVersion);
        var p = w.Player(new Vector3(x, 50f, 0f));
        var rb = p.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        p.GetComponent<ConstantForce>()!.Force = Vector3.Zero;
        w.EnableSynth();
        return (w, p, rb);
    }

    [Theory]
    // A ball of 2 sounds on every fourth beat only; 2.5 across rounds to 2 (halves to even), 3.4 to 3, 9 is clamped to 7.
    [InlineData(19, 0f, new[] { 48, 55 })]
    [InlineData(20, 2.5f, new[] { 52, 59 })]
    [InlineData(19, -3.4f, new[] { 42, 49 })]
    [InlineData(19, 9f, new[] { 62, 69 })]
    [InlineData(18, 2.5f, new[] { 52, 55, 60 })]
    [InlineData(18, -7f, new[] { 36, 43, 48 })]
    [InlineData(21, 0f, new int[0])]
    [InlineData(22, 0f, new int[0])]
    public void The_first_chord_follows_the_place_across_the_road(int seVersion, float x, int[] notes)
    {
        var (w, _, _) = Floating(seVersion, x);
        using var _w = w;
        w.Frames(70); // 1.4 s: one chord beat at either clock rate
        var played = w.TakeNotes();
        Assert.Equal(notes, played.Select(n => n.Note));
        Assert.All(played, n => Assert.Equal(0.1f, n.Amp, 5));
        if (seVersion == 18) Assert.Equal(60, w.Synth.Tonic);
    }

    [Fact]
    public void Version19_chords_come_every_four_beats_at_two_beats_per_second_of_multiplied_time()
    {
        var (w, _, _) = Floating(19, 0f);
        using var _w = w;
        var times = new List<int>();
        for (int frame = 1; frame <= 400; frame++)
        {
            w.Frames(1);
            if (w.TakeNotes().Count > 0) times.Add(frame);
        }
        // Multiplier 0.8 at 2: beat b at t = b / 1.6 s; chords on b = 2, 6, 10, … (every 2.5 s = 125 steps).
        Assert.Equal([63, 188, 313], times);
    }

    [Theory]
    [InlineData(15, false, -20f * 9.81f)]
    [InlineData(15, true, 10f * 9.81f)]
    [InlineData(14, false, 0f)]
    [InlineData(0, true, 0f)]
    public void The_bar_contact_presses_a_fast_ball_down_and_lifts_a_slow_one_only_at_version15(int massSettingVersion, bool slow, float acceleration)
    {
        var (w, p, rb) = Floating(22, 0f, massSettingVersion);
        using var _w = w;
        p.SetSpeedZeroForDebug();
        w.Frames(slow ? 120 : 1); // the smoothed speed falls from the target speed toward 0
        Assert.Equal(slow, p.AverageSpeed < 2f);
        w.Stepping = false;
        var bar = w.Box(new Vector3(0f, -100f, 0f), Vector3.One);
        bar.AddComponent<Bar>();

        p.OnContactStay(bar.GetComponent<BoxCollider>()!, bar);
        w.Frames(1);

        Assert.Equal(acceleration * GameTime.FixedDeltaTime, rb.Velocity.Y, 3);
    }
}
