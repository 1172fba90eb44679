using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Doubleroll.Game.Tests.Core;
using Nubrak;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// A headless world for the balls: the real service hub on a fresh engine run (tuning record,
/// sound manager, synthesizer), sound rendered offline, a frame loop of 0.02 s frames (one physics
/// step each) and builders for floors, traps and the real ball and goal templates. The sound
/// manager's effect channels and the synthesizer's voices can be read back after each action.
/// </summary>
internal sealed class BallWorld : IDisposable
{
    public const float Frame = 0.02f;

    private readonly HubFixture _hub;
    private readonly List<Numbes> _numbers = new();
    private int _voiceRead;

    public BallWorld(int seVersion = 22, int ballMeshVersion = 28, int massSettingVersion = 0)
    {
        _hub = new HubFixture();
        AudioDevice.StartOffline(null);
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        GameTime.TimeScale = 1f;

        Config.SeVersion = seVersion;
        Config.BallMeshVersion = ballMeshVersion;
        Config.MassSettingVersion = massSettingVersion;
        Root = new SceneObject("Level");
        var hook = Root.AddComponent<StepHook>();
        hook.Fixed = StepBalls;
        var inputObject = new SceneObject("Input");
        Input = inputObject.AddComponent<InputHandlerRect>();
        hook.Frame = () => Input.ManualUpdate(GameTime.DeltaTime);
    }

    /// <summary>The drag input handed to the player's ball; published once per frame, as the game controller does.</summary>
    public InputHandlerRect Input { get; }

    /// <summary>Steps the balls in every fixed step as the level manager does (on by default).</summary>
    public bool Stepping { get; set; } = true;

    /// <summary>The road frame handed to the player's ball: x, y, z and the centre line x = 0.</summary>
    public Vector3 RoadX { get; set; } = Vector3.UnitX;
    public Vector3 RoadY { get; set; } = Vector3.UnitY;
    public Vector3 RoadZ { get; set; } = Vector3.UnitZ;

    private void StepBalls()
    {
        if (!Stepping) return;
        float dt = GameTime.FixedDeltaTime;
        foreach (var p in Root.GetComponentsInChildren<PlayerObj>())
        {
            var pos = p.Position;
            p.ManualFixedUpdate(dt, Input, new Vector3(0f, pos.Y, pos.Z), RoadX, RoadY, RoadZ);
        }
        foreach (var n in _numbers) n.ManualFixedUpdate(dt);
    }

    /// <summary>Runs the world's per-step and per-frame work in the engine's order.</summary>
    private sealed class StepHook : Component
    {
        public Action? Fixed, Frame;
        protected override void FixedUpdate() => Fixed?.Invoke();
        protected override void Update() => Frame?.Invoke();
    }

    public CoreServices Hub => _hub.Hub;
    public RemoteConfig Config => Hub.RemoteConfig;
    public SoundManager Sounds => Hub.SoundManager;
    public SoundSynthesizer Synth => Hub.SoundSynthesizer;
    public GameLoop Loop => _hub.Loop;

    /// <summary>The level root: parent of everything built here.</summary>
    public SceneObject Root { get; }

    public List<LogEntry> Logged => _hub.Logged;

    public IEnumerable<string> Errors => Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Frame);
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="max"/>; true when it held.</summary>
    public bool FramesUntil(Func<bool> done, int max = 500)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Loop.Frame(Frame);
        }
        return done();
    }

    /// <summary>A static box collider (no renderer) at <paramref name="center"/> of <paramref name="size"/>, tagged as asked.</summary>
    public SceneObject Box(Vector3 center, Vector3 size, string tag = "Untagged", bool trigger = false)
    {
        var o = new SceneObject("Box", Root) { Tag = tag };
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>().IsTrigger = trigger;
        return o;
    }

    /// <summary>A static floor 100 × 100 units with its top face at <paramref name="top"/>.</summary>
    public SceneObject Floor(float top = 0f) => Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(100f, 1f, 100f));

    /// <summary>A generated road of width 13 through (0, 0, z) for each of <paramref name="zs"/>, with its colliders, under the level root.</summary>
    public RoadGenerator Road(params float[] zs)
    {
        var road = new SceneObject("Road", Root);
        var generator = road.AddComponent<RoadGenerator>();
        var points = new SceneObject("Points", road);
        generator.PointsRoot = points.Transform;
        foreach (float z in zs) Geometry.RoadFixture.AddPoint(points, new Vector3(0f, 0f, z));
        generator.PhysicMaterial = new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f };
        generator.Generate(true);
        return generator;
    }

    /// <summary>A numbered ball from its template, started and (while <see cref="Stepping"/>) stepped as the level manager does.</summary>
    public Numbes Number(int number, Vector3 position)
    {
        var o = Template.Load("Prefabs/Balls/" + number)!.Instantiate(Root.Transform);
        o.Transform.Position = position;
        var b = o.GetComponent<Numbes>()!;
        b.ManualStart();
        b.SetMeshes(BallMeshList());
        _numbers.Add(b);
        return b;
    }

    /// <summary>The player's ball from its template, started on the level root; <paramref name="still"/>: target speed 0.</summary>
    public PlayerObj Player(Vector3 position, Goal? goal = null, bool still = true)
    {
        var o = Template.Load("Prefabs/Balls/Player")!.Instantiate(Root.Transform);
        o.Transform.Position = position;
        var p = o.GetComponent<PlayerObj>()!;
        p.ManualStart(Root.Transform, goal);
        if (still) p.SetSpeedZeroForDebug();
        return p;
    }

    public Goal Goal(Vector3 position)
    {
        var o = Template.Load("Prefabs/Balls/Goal")!.Instantiate(Root.Transform);
        o.Transform.Position = position;
        return o.GetComponent<Goal>()!;
    }

    public static List<Mesh> BallMeshList() =>
        Enumerable.Range(1, 11).Select(k => GeneratedMeshes.NumberedBall(1 << k)).ToList();

    /// <summary>Switches the synthesizer on, as the game controller does for the synthesized versions, and forgets earlier notes.</summary>
    public void EnableSynth()
    {
        Hub.EnableSoundSynthesizer();
        TakeNotes();
    }

    /// <summary>Effects on the sound manager's busy channels: clip name and volume in dB.</summary>
    public List<(string Name, float Volume)> PlayingClips() =>
        Sounds.SeChannels.Where(c => c.Busy && c.ClipName is not null).Select(c => (c.ClipName!, c.BaseVolume)).ToList();

    /// <summary>The notes started on the synthesizer since the last call: note number (before the
    /// synthesizer's offset) and starting amplitude, in order.</summary>
    public List<(int Note, float Amp)> TakeNotes()
    {
        Synth.OnAudioFilterRead(Span<float>.Empty, 2);
        var voices = Synth.Oscillators;
        var notes = new List<(int, float)>();
        int end = Synth.NextOscillatorIndex;
        for (int i = _voiceRead; i != end; i = (i + 1) % voices.Length)
        {
            var v = voices[i];
            int note = (int)MathF.Round(69f + 12f * MathF.Log2(v.f0 / 440f)) - Synth.NoteOffset;
            notes.Add((note, v.a0));
        }
        _voiceRead = end;
        return notes;
    }

    public void Dispose() => _hub.Dispose();
}
