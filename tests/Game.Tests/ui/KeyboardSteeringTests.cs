using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Input;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Input;

/// <summary>
/// Steering with held keys on the first level, against the finger it stands for: a finger that
/// goes to the screen's edge and stays there.
/// </summary>
public sealed class KeyboardSteeringTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly Main _main;

    public KeyboardSteeringTests()
    {
        SoundSettings.Load();
        _main = _f.StartGame("L01_FirstRoll");
        _f.Frames(30);
    }

    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        _f.Dispose();
    }

    private LevelManager Level => _main.LevelManager ?? throw new InvalidOperationException("no level");

    /// <summary>The ball's widest offset from the road's centre line over some frames, as a share of the road's half width.</summary>
    private float WidestOffset(int frames, float sign)
    {
        float widest = 0f;
        for (int i = 0; i < frames; i++)
        {
            _f.Frames(1);
            var lm = Level;
            if (lm.PlayerObj is not { } ball) break;
            float x = Vector3.Dot(lm.RoadXAxis, ball.Position - lm.RoadCenter);
            widest = MathF.Max(widest, sign * x / (0.5f * lm.RoadWidth));
        }
        return widest;
    }

    [Theory]
    [InlineData(Key.Right, 1f, 1, 540, 960)]
    [InlineData(Key.Left, -1f, 1, 540, 960)]
    [InlineData(Key.D, 1f, 3, 540, 960)]      // held, let go and held again: no further each time
    [InlineData(Key.Right, 1f, 2, 1920, 1080)] // a wide window has no wider reach
    public void A_held_key_steers_as_a_finger_at_the_edge_and_keeps_the_ball_inside_the_kerbs(Key key, float sign, int holds, int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        float widest = 0f;
        for (int i = 0; i < holds; i++)
        {
            InputSystem.Current.SetSyntheticKey(key, true);
            widest = MathF.Max(widest, WidestOffset(90, sign));
            InputSystem.Current.SetSyntheticKey(key, false);
            widest = MathF.Max(widest, WidestOffset(10, sign));
        }
        Assert.True(widest > 0.3f, $"the key barely steered ({widest:F2} of the half width)");
        Assert.True(widest < 1f, $"the ball reached {widest:F2} of the half width: over the kerb");
        Assert.False(Level.PlayerObj!.Dead);
    }

    [Fact]
    public void A_finger_held_at_the_edge_keeps_the_ball_inside_the_kerbs_too()
    {
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        SyntheticPointer.Drag(start, start with { X = Screen.Width - 1f }, 0.5f, steps: 30);
        float widest = WidestOffset(150, 1f);
        Assert.True(widest < 1f, $"the finger took the ball to {widest:F2} of the half width");
    }
}
