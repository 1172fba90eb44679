using System.Numerics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>The balls' fixed steps run in every physics step and must not allocate.</summary>
public class BallStepAllocationTests
{
    [Theory]
    [InlineData(22)]
    [InlineData(19)]
    [InlineData(18)]
    public void The_players_and_the_numbered_balls_steps_allocate_nothing(int seVersion)
    {
        using var w = new BallWorld(seVersion: seVersion);
        w.EnableSynth();
        w.Floor(-2.8f); // partly under water: the buoyancy path runs too
        var p = w.Player(new Vector3(0f, -2.6f, 0f), still: false);
        var n = w.Number(64, new Vector3(3f, -2.6f, 0f));
        w.Frames(30);
        w.Stepping = false;
        for (int i = 0; i < 50; i++) // warm every path (beats, sounds)
        {
            p.ManualFixedUpdate(0.02f, w.Input, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
            n.ManualFixedUpdate(0.02f);
        }

        Assert.Equal(0, AllocationProbe.LeastOf(3, () =>
        {
            for (int i = 0; i < 200; i++)
            {
                p.ManualFixedUpdate(0.02f, w.Input, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
                n.ManualFixedUpdate(0.02f);
            }
        }));
        w.TakeNotes();
    }
}
