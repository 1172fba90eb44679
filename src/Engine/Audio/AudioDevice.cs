namespace Doubleroll.Engine.Audio;

/// <summary>
/// Starts and stops the audio output. The window host calls <see cref="Start"/> after opening its
/// window and <see cref="Stop"/> before closing; the headless host calls <see cref="StartOffline"/>,
/// then <see cref="AdvanceOffline"/> once per frame, and <see cref="Stop"/> at exit. Without a
/// sound device, <see cref="Start"/> logs one warning and the mixer runs silent, advanced by each
/// frame's unscaled time, so sounds start and end as they would with a device. Either output can
/// be recorded to a WAV file as well. Main thread.
/// </summary>
public static class AudioDevice
{
    /// <summary>Output sample rate in Hz.</summary>
    public const int SampleRate = AudioMixer.SampleRate;

    /// <summary>Output channels (interleaved, left first).</summary>
    public const int Channels = AudioMixer.Channels;

    // One engine context's output.
    private sealed class State : IDisposable
    {
        public OfflineAudioRenderer? Renderer;
        public AudioTap? Tap;
        public Runtime? HookRuntime;
        public AudioOutputMode Mode;
        public Func<AudioMixer, AudioTap?, bool> OpenDevice = RaylibAudioOutput.Start;
        public float MasterVolume = 1f;
        public bool Muted;

        public void Dispose()
        {
            if (Mode == AudioOutputMode.Device) RaylibAudioOutput.Stop();
            Tap?.Dispose();
            Tap = null;
            Renderer?.Dispose();
            Renderer = null;
            Mode = AudioOutputMode.None;
        }
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Which output runs: none before a start and after <see cref="Stop"/>, the sound device, silent (no device), or offline (headless).</summary>
    public static AudioOutputMode Mode { get => S.Mode; private set => S.Mode = value; }

    /// <summary>Opens the sound device for a mixer (and its tap), false when there is none (tests stand in a machine without one).</summary>
    internal static Func<AudioMixer, AudioTap?, bool> OpenDevice { get => S.OpenDevice; set => S.OpenDevice = value; }

    /// <summary>Linear gain of everything the game plays (1 = as mixed), 0 or more; reached smoothly within 10 ms.</summary>
    public static float MasterVolume
    {
        get => S.MasterVolume;
        set
        {
            S.MasterVolume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyMaster();
        }
    }

    /// <summary>Silences the whole output (smoothly), sounds that play included; they go on unheard.</summary>
    public static bool Muted
    {
        get => S.Muted;
        set
        {
            S.Muted = value;
            ApplyMaster();
        }
    }

    /// <summary>The groups of the mix the output carries (all unless set); the others play on unheard. For measuring one part of the mix.</summary>
    public static AudioGroups Heard
    {
        get => AudioMixer.Shared.Heard;
        set => AudioMixer.Shared.Heard = value;
    }

    private static void ApplyMaster()
    {
        var s = S;
        AudioMixer.Shared.MasterGain = s.Muted ? 0f : s.MasterVolume;
    }

    /// <summary>The renderer of the silent and offline modes; null otherwise.</summary>
    public static OfflineAudioRenderer? Renderer => S.Renderer;

    /// <summary>
    /// Opens the sound device; without one, logs a warning and runs silent. With
    /// <paramref name="wavPath"/>, what goes to the device (or, silent, what would have) is also
    /// written to that WAV file (32-bit float, stereo, 48 kHz), finished by <see cref="Stop"/>.
    /// Does nothing when already started.
    /// </summary>
    public static void Start(string? wavPath = null)
    {
        if (Mode != AudioOutputMode.None) return;
        var mixer = AudioMixer.Shared;
        var writer = OpenWav(wavPath);
        mixer.RenderedByMainThread = false;
        var tap = writer is null ? null : new AudioTap(writer);
        if (OpenDevice(mixer, tap))
        {
            S.Tap = tap;
            Mode = AudioOutputMode.Device;
        }
        else
        {
            mixer.RenderedByMainThread = true;
            Log.Warning("audio: no audio device available; running silent");
            S.Renderer = new OfflineAudioRenderer(mixer, writer);
            Mode = AudioOutputMode.Silent;
        }
        EnsureFrameHook();
    }

    private static WavWriter? OpenWav(string? wavPath)
    {
        if (string.IsNullOrEmpty(wavPath)) return null;
        try { return new WavWriter(wavPath, Channels, SampleRate, WavSampleFormat.Float32); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"audio: cannot write {wavPath}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Renders in step with game time instead of a device; with <paramref name="wavPath"/>, every
    /// rendered frame goes to that WAV file (32-bit float, stereo, 48 kHz), finished by <see cref="Stop"/>.
    /// A file that cannot be made is logged and the run goes on without it.
    /// </summary>
    public static void StartOffline(string? wavPath)
    {
        if (Mode != AudioOutputMode.None) Stop();
        var writer = OpenWav(wavPath);
        AudioMixer.Shared.RenderedByMainThread = true;
        S.Renderer = new OfflineAudioRenderer(AudioMixer.Shared, writer);
        Mode = AudioOutputMode.Offline;
        EnsureFrameHook();
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound (offline mode; otherwise ignored).</summary>
    public static void AdvanceOffline(float seconds)
    {
        var s = S;
        if (s.Mode == AudioOutputMode.Offline) s.Renderer?.Advance(seconds);
    }

    /// <summary>Closes the device or finishes the WAV file, and forgets every playing sound.</summary>
    public static void Stop()
    {
        // Once the stream has stopped nothing pushes into the tap any more.
        S.Dispose();
        AudioMixer.Shared.RenderedByMainThread = true;
        AudioMixer.Shared.Reset();
    }

    /// <summary>Makes sure the current run's frame loop carries the audio hook (a test or host may have made a new run).</summary>
    internal static void EnsureFrameHook()
    {
        var rt = Runtime.Current;
        var s = S;
        if (ReferenceEquals(rt, s.HookRuntime)) return;
        s.HookRuntime = rt;
        rt.GetOrAddSystem<AudioFrameHook>();
    }

    internal static void OnEndFrame(float unscaledDelta)
    {
        var s = S;
        if (s.Mode == AudioOutputMode.Silent) s.Renderer?.Advance(unscaledDelta);
        s.Tap?.Drain();
    }
}
