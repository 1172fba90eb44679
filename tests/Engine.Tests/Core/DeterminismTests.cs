/*
 * Runs the same small scene twice in one process and demands exactly equal final positions.
 * RunOnce resets the runtime, creates five walkers with seeds 0 to 4, lets a headless host play
 * 300 frames and returns where they ended. The walkers draw from their own seeded generators and
 * change the time scale at frame 100, so the second run matches only if the reset leaves nothing
 * behind that affects them.
 */
using System.Numerics;
using Doubleroll.Engine.Hosting;

namespace Doubleroll.Engine.Tests.Core;

public sealed class DeterminismTests
{
    /// <summary>Moves by its own state every fixed step and every frame, and spawns and destroys objects.</summary>
    private sealed class Walker : Component
    {
        public int seed;
        private Random? _rng;
        protected override void Start() => _rng = new Random(seed);
        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3((float)_rng!.NextDouble() - 0.5f, 0, GameTime.DeltaTime);
        protected override void Update()
        {
            if (GameTime.FrameCount % 7 == 0) EngineObject.Destroy(new SceneObject("spark"), 0.1f);
            if (GameTime.FrameCount == 100) GameTime.TimeScale = 1.6f;
        }
    }

    private static Vector3[] RunOnce()
    {
        var rt = Runtime.Reset();
        var walkers = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var w = new SceneObject("w" + i).AddComponent<Walker>();
            // Start builds the generator from this value, so it has to be set before Start runs.
            w.seed = i;
            walkers.Add(w.Transform);
        }
        new HeadlessHost(new HeadlessHostOptions { MaxFrames = 300 }).Run(new GameLoop(rt));
        return walkers.Select(t => t.Position).ToArray();
    }

    [Fact]
    public void Same_input_gives_the_same_state()
    {
        Log.ConsoleLevel = LogType.Exception;
        var a = RunOnce();
        var b = RunOnce();
        Assert.Equal(a, b);
        Runtime.Reset();
    }
}
