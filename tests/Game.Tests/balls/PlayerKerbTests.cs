using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// The road's kerbs hold the player's ball at any drag speed and frame rate. They stood 0.24 high
/// against a ball of radius 0.5: a slow drag climbed them, and a full-width flick was thrown off
/// their top edge, over the kerb at 30 and 60 fps and not at 120 and 240.
/// </summary>
public class PlayerKerbTests
{
    // The kerb's inner face: the road's half width less the kerb's inset and half its width.
    private const float Face = 6.5f - 0.2795f - 0.26f;

    private static float Vmin => MathF.Min(Screen.Width, Screen.Height);

    /// <summary>A ball of <paramref name="number"/> rolling on a straight road, dragged right by <paramref name="share"/>
    /// of the short side spread evenly over <paramref name="seconds"/> (0: all in one frame); its highest centre and where it ends.</summary>
    private static (float highest, float endX, float radius) Drag(float fps, float share, float seconds, int number = 2)
    {
        using var w = new BallWorld();
        w.Road(0f, 100f, 200f, 300f);
        var p = w.Player(new Vector3(0f, 0.6f, 5f), still: false);
        w.Frames(10);
        if (number > 2) PlayerSwallowTests.Grow(w, p, number);
        float highest = 0f;
        int frames = Math.Max(1, (int)MathF.Round(seconds * fps));
        for (int i = 0; i < frames + 2 * (int)fps; i++)
        {
            if (i < frames) w.Input.AddDrag(new Vector2(share * Vmin / frames, 0f));
            w.Loop.Frame(1f / fps);
            highest = MathF.Max(highest, p.Position.Y - p.Radius);
        }
        return (highest, p.Position.X, p.Radius);
    }

    public static TheoryData<float, float, float> Drags()
    {
        var data = new TheoryData<float, float, float>();
        foreach (float fps in new[] { 30f, 60f, 120f, 240f })
        {
            data.Add(fps, 2f, 20f);   // a tenth of a road width per second, held against the kerb
            data.Add(fps, 1f, 0.3f);  // a swipe
            data.Add(fps, 1f, 0f);    // a full-width flick in one frame
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_toward_the_kerb_never_lifts_the_ball_over_or_onto_it(float fps, float share, float seconds)
    {
        var (highest, endX, radius) = Drag(fps, share, seconds);
        Assert.True(highest < 0.1f, $"the ball's bottom rose {highest:0.00} above the road");
        Assert.InRange(endX, Face - radius - 0.6f, Face - radius + 0.02f);
    }

    [Fact]
    public void A_flick_ends_in_the_same_place_at_every_frame_rate()
    {
        var ends = new[] { 30f, 60f, 120f, 240f }.Select(fps => Drag(fps, 1f, 0f).endX).ToArray();
        Assert.True(ends.Max() - ends.Min() < 0.05f, $"ends at {string.Join(", ", ends.Select(x => x.ToString("0.00")))}");
    }

    [Fact]
    public void The_largest_ball_is_held_too()
    {
        var (highest, endX, radius) = Drag(60f, 1f, 0f, number: 2048);
        Assert.True(highest < 0.1f, $"the ball's bottom rose {highest:0.00} above the road");
        Assert.InRange(endX, Face - radius - 0.6f, Face - radius + 0.02f);
    }
}
