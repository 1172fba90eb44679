namespace Doubleroll.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the mixer: play, stop, loop, pitch (playback rate,
/// resampled), volume (linear gain), playback position and the playing flag. A source may carry
/// a procedural <see cref="Filter"/>, which then receives the source's block on the audio thread
/// for as long as the component is active and enabled, whether or not a clip plays.
/// Main thread, except where a member says otherwise. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    private AudioClip? _playingClip;
    private bool _playing;
    private int _serial;
    private int _epoch;
    private AudioFilterCallback? _filter;
    private bool _attached;

    // Audio-thread state: only the thread that renders touches these (see AudioMixer).
    internal AudioClip? MixClip;
    internal double MixPosition;
    internal bool MixPlaying;
    internal int MixSerial;
    internal int MixSlot = -1;
    internal bool MixAttached;
    internal long MixStatus;
    // The gain last applied, and whether the current sound has not been mixed yet (it then starts at its gain).
    internal float MixGainNow = 1f;
    internal bool MixFresh = true;
    // Written by the main thread, read by the audio thread at each block. Volume, pitch and loop
    // live only here, so these are the stored settings a copy of the source carries.
    [SerializeField] internal volatile float MixGain = 1f;
    [SerializeField] internal volatile float MixPitch = 1f;
    [SerializeField] internal volatile bool MixLoop;
    internal volatile AudioFilterCallback? MixFilter;
    internal volatile AudioGroups MixGroup = AudioGroups.Effects;
    // The sound a stop or restart cut, fading to silence (audio thread).
    internal FadeTail Tail;

    private static AudioMixer Mixer => AudioMixer.Shared;

    /// <summary>The clip <see cref="Play"/> starts; changing it does not change a sound already playing.</summary>
    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>Restart at the end instead of stopping; takes effect at the next block.</summary>
    public bool Loop { get => MixLoop; set => MixLoop = value; }

    /// <summary>Playback-rate factor (1 = normal, 2 = an octave up), 0 or more; 0 holds the sound.</summary>
    public float Pitch
    {
        get => MixPitch;
        set => MixPitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 1f;
    }

    /// <summary>Linear gain (1 = as recorded), 0 or more. A change while the sound plays is reached smoothly within 10 ms.</summary>
    public float Volume
    {
        get => MixGain;
        set => MixGain = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The group of the mix the source plays in (<see cref="AudioGroups.Effects"/> unless set; one group).</summary>
    public AudioGroups Group
    {
        get => MixGroup;
        set => MixGroup = value == AudioGroups.Music ? AudioGroups.Music : AudioGroups.Effects;
    }

    /// <summary>The procedural callback (audio thread); null for none.</summary>
    public AudioFilterCallback? Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            MixFilter = value;
            UpdateAttachment();
        }
    }

    /// <summary>Started by <see cref="Play"/> and not yet stopped or run out (as the audio thread last reported).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (_epoch != Mixer.Epoch) { _playing = false; return false; }
            long status = Volatile.Read(ref MixStatus);
            if (PlaybackStatus.IsFor(status, _serial) && PlaybackStatus.Ended(status)) _playing = false;
            return _playing;
        }
    }

    /// <summary>Playback position of the current sound in seconds; 0 until the audio thread has played some of it, and when not playing.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || _playingClip is null) return 0f;
            long status = Volatile.Read(ref MixStatus);
            if (!PlaybackStatus.IsFor(status, _serial)) return 0f;
            return PlaybackStatus.Frame(status) / (float)_playingClip.Frequency;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning (restarting it when it plays: the sound playing fades out over 3 ms). Without a clip, nothing plays.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
        {
            Stop();
            return;
        }
        AudioDevice.EnsureFrameHook();
        _serial++;
        _playing = true;
        _playingClip = _clip;
        _epoch = Mixer.Epoch;
        Mixer.Post(new MixerCommand { Kind = MixerCommandKind.SourcePlay, Source = this, Clip = _clip, Serial = _serial });
    }

    /// <summary>Stops the sound: it fades out over 3 ms (<see cref="FadeTail.Frames"/>), which no one hears as a click.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _serial++;
        Mixer.Post(new MixerCommand { Kind = MixerCommandKind.SourceStop, Source = this, Serial = _serial });
    }

    /// <summary>Attaches the source to the mixer, so that a clip started before the enable can play.</summary>
    protected override void OnEnable() => UpdateAttachment();

    /// <summary>Stops the sound and detaches the source from the mixer.</summary>
    protected override void OnDisable()
    {
        Stop();
        UpdateAttachment();
    }

    private void UpdateAttachment()
    {
        bool want = _filter is not null && IsActiveAndEnabled && !IsDestroying;
        if (want == _attached && (!want || _epoch == Mixer.Epoch)) return;
        _attached = want;
        _epoch = Mixer.Epoch;
        if (want) AudioDevice.EnsureFrameHook();
        Mixer.Post(new MixerCommand { Kind = want ? MixerCommandKind.SourceAttach : MixerCommandKind.SourceDetach, Source = this });
    }
}
