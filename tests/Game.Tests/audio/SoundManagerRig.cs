using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// A sound manager on a fresh engine run with a fake wall clock and fake sounds: constant-level
/// clips of chosen lengths whose loads finish after a chosen time. <see cref="Step"/> advances
/// the clock, the pending loads, the manager and the offline mixer together.
/// </summary>
internal sealed class SoundManagerRig : IDisposable
{
    public const float ClipLevel = 0.5f;

    private readonly Dictionary<string, (float length, float loadTime)> _sounds = new();
    private readonly List<(AudioLoadRequest request, double readyAt)> _pending = new();
    private readonly Dictionary<string, object> _otherAssets = new();
    private double _time;

    private readonly TestEngine _engine = new(checkoutContent: true);

    public SoundManagerRig(Action<SoundManager>? configure = null)
    {
        AudioDevice.StartOffline(null);
        AudioDevice.Renderer!.Observer = (block, ch) => LastBlockPeak = Peak(block);
        var go = new SceneObject("SoundManager");
        go.SetActive(false);
        Manager = go.AddComponent<SoundManager>();
        Manager.AutoUpdate = false;
        Manager.Loader = Load;
        Manager.Clock = () => Now;
        configure?.Invoke(Manager);
        go.SetActive(true);
    }

    public SoundManager Manager { get; }

    public DateTime Now => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(_time);

    /// <summary>Seconds of fake time since the rig was made.</summary>
    public double Time => _time;

    /// <summary>Peak of the last mixed block.</summary>
    public float LastBlockPeak { get; private set; }

    public List<LogEntry> Logged => _engine.Logged;

    /// <summary>Paths the manager asked to load.</summary>
    public List<string> Requested { get; } = new();

    public void Sound(string name, float length, float loadTime = 0f) => _sounds[name] = (length, loadTime);

    /// <summary>Registers sounds as loaded: preloads them and lets the manager take the results.</summary>
    public void Ready(params string[] names)
    {
        Manager.Preload(names, false);
        Manager.ManualUpdate(0f);
    }

    public void OtherAsset(string name, object asset) => _otherAssets[name] = asset;

    public void Step(float dt)
    {
        _time += dt;
        foreach (var (r, at) in _pending)
            if (at <= _time + 1e-9) Complete(r);
        _pending.RemoveAll(p => p.request.IsDone);
        Manager.ManualUpdate(dt);
        AudioDevice.AdvanceOffline(dt);
    }

    /// <summary>Steps in equal steps until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 0.01f)
    {
        int n = (int)Math.Round(seconds / dt);
        for (int i = 0; i < n; i++) Step(dt);
    }

    public SoundManager.Channel Se(int i) => Manager.SeChannels[i];
    public SoundManager.Channel Bgm(int i) => Manager.BgmChannels[i];

    private AudioLoadRequest Load(string path)
    {
        Requested.Add(path);
        var r = new AudioLoadRequest(path);
        if (_sounds.TryGetValue(path, out var s) && s.loadTime > 0f) _pending.Add((r, _time + s.loadTime));
        else Complete(r);
        return r;
    }

    private void Complete(AudioLoadRequest r)
    {
        if (_otherAssets.TryGetValue(r.Path, out var other))
        {
            r.Complete(other);
            return;
        }
        if (!_sounds.TryGetValue(r.Path, out var s))
        {
            r.Complete(null, "no such resource");
            return;
        }
        var data = new float[Math.Max(1, (int)(s.length * AudioDevice.SampleRate))];
        Array.Fill(data, ClipLevel);
        r.Complete(AudioClip.Create(r.Path, data, 1, AudioDevice.SampleRate));
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var x in s) m = Math.Max(m, MathF.Abs(x));
        return m;
    }

    public void Dispose() => _engine.Dispose();
}
