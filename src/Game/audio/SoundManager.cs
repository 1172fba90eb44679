using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Nubrak;

/// <summary>
/// Plays recorded sounds by name: background music on two alternating channels that
/// cross-fade, and effects on a small pool of channels with a stealing rule. Sounds load
/// asynchronously on first use and stay in a least-recently-used cache with reference counts.
/// Every level is in decibels; a channel's output level is its own (faded) volume plus
/// <c>masterVolume</c> plus the BGM or SE volume. Main thread only; the manager steps itself
/// once per frame with the unscaled frame time unless <c>autoUpdate</c> is cleared.
/// </summary>
public partial class SoundManager : Component
{
    /// <summary>As <c>overlapDuration</c>: start when the current music has ended (reserve mode).</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    [SerializeField] private int seChannelCount = 4;
    [SerializeField] private float masterVolume;
    [SerializeField] private float bgmVolume;
    [SerializeField] private float seVolume;
    [SerializeField] private bool muted;
    [SerializeField] private string assetRootPath = "";
    [SerializeField] private float silenceDb = -80f;
    [SerializeField] private int clipCacheSize = 32;
    [SerializeField] private bool autoUpdate = true;

    private Channel[] seChannels = [];
    private Channel[] bgmChannels = [];
    private int nextBgmChannelIndex;
    private ClipManager? clipManager;
    private bool bgmReserved;

    private Func<string, AudioLoadRequest> loader = AudioClip.LoadAsync;
    private Func<DateTime> clock = static () => DateTime.UtcNow;

    /// <summary>Nothing new starts while muted.</summary>
    public bool Muted { get => muted; set => muted = value; }

    /// <summary>dB added to every sound's volume.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = value; }

    /// <summary>Either BGM channel is playing (a requested, not yet started music does not count).</summary>
    public bool BgmPlaying => bgmChannels.Length == 2 && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    /// <summary>Name of the current BGM channel's sound, or null.</summary>
    public string? BgmName => bgmChannels.Length == 2 ? CurrentBgm.ClipName : null;

    /// <summary>The current BGM channel's loop flag while it plays; false otherwise.</summary>
    public bool BgmLooping => bgmChannels.Length == 2 && CurrentBgm.Playing && CurrentBgm.Looping;

    private Channel CurrentBgm => bgmChannels[1 - nextBgmChannelIndex];

    // Settings and hooks for the owner's set-up and for tests; set them before the component wakes.
    internal int SeChannelCount { get => seChannelCount; set => seChannelCount = value; }
    internal int ClipCacheSize { get => clipCacheSize; set => clipCacheSize = value; }
    internal string AssetRootPath { get => assetRootPath; set => assetRootPath = value ?? ""; }
    internal bool AutoUpdate { get => autoUpdate; set => autoUpdate = value; }
    internal float BgmVolume { get => bgmVolume; set => bgmVolume = value; }
    internal float SeVolume { get => seVolume; set => seVolume = value; }

    internal IReadOnlyList<Channel> SeChannels => seChannels;
    internal IReadOnlyList<Channel> BgmChannels => bgmChannels;
    internal int NextBgmChannelIndex => nextBgmChannelIndex;
    internal bool BgmReserved => bgmReserved;
    internal ClipManager? Clips => clipManager;

    /// <summary>Starts a load of a resource path (the engine's asynchronous clip load unless replaced).</summary>
    internal Func<string, AudioLoadRequest> Loader
    {
        get => loader;
        set
        {
            loader = value;
            if (clipManager is not null) clipManager.Loader = value;
        }
    }

    /// <summary>The wall clock for estimated end times.</summary>
    internal Func<DateTime> Clock { get => clock; set => clock = value; }

    /// <summary>Makes the two music channels, the effect channels and the clip cache.</summary>
    protected override void Awake()
    {
        VoicePool.Initialize();
        if (seChannelCount < 0) seChannelCount = 0;
        bgmChannels = [new Channel(this, "BgmChannel0"), new Channel(this, "BgmChannel1")];
        foreach (var c in bgmChannels) c.Source.Group = AudioGroups.Music;
        seChannels = new Channel[seChannelCount];
        for (int i = 0; i < seChannels.Length; i++) seChannels[i] = new Channel(this, "SeChannel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        clipManager = new ClipManager(assetRootPath, clipCacheSize, loader);
    }

    /// <summary>Steps the channels and the cache when the manager steps itself.</summary>
    protected override void Update()
    {
        if (autoUpdate) ManualUpdate(GameTime.UnscaledDeltaTime);
    }

    /// <summary>Frees the channels and the cached clips.</summary>
    protected override void OnDestroy()
    {
        foreach (var c in bgmChannels) c.Dispose();
        foreach (var c in seChannels) c.Dispose();
        clipManager?.Dispose();
        VoicePool.Release();
    }

    /// <summary>Switches music: fades the current one out and starts <paramref name="name"/> when it has faded, or <paramref name="overlapDuration"/> s earlier.</summary>
    /// <param name="name">The music clip's name in the content.</param>
    /// <param name="volume">dB.</param>
    /// <param name="loop">Start again at the end.</param>
    /// <param name="fadeOutDuration">Seconds the current music takes to fade to silence.</param>
    /// <param name="fadeInDuration">Seconds the new music takes to rise from silence; 0 starts it at full level.</param>
    /// <param name="overlapDuration">Seconds the new music starts before the old one has faded; <see cref="OverlapDurationUntilEnd"/> waits for its end.</param>
    /// <param name="ignoreSame">Do nothing when <paramref name="name"/> is already the current music.</param>
    public void PlayBgm(string name, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        if (muted || masterVolume + bgmVolume + volume <= silenceDb) return;
        SwitchBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues <paramref name="name"/> to start, paused until the current music has ended.</summary>
    public void ReserveBgm(string name, float volume, bool loop, float fadeInDuration, bool ignoreSame)
    {
        if (muted || masterVolume + bgmVolume + volume <= silenceDb) return;
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    /// <summary>Fades the current music out over <paramref name="fadeDuration"/> s (0: at the next update).</summary>
    public void StopBgm(float fadeDuration) => SwitchBgm(null, 0f, false, fadeDuration, 0f, 0f, false);

    private void SwitchBgm(string? name, float volume, bool loop, float fadeOut, float fadeIn, float overlap, bool ignoreSame)
    {
        if (bgmChannels.Length != 2) return;
        var current = bgmChannels[1 - nextBgmChannelIndex];
        var next = bgmChannels[nextBgmChannelIndex];
        if (ignoreSame && name == BgmName) return;
        if (float.IsNegativeInfinity(overlap))
        {
            bgmReserved = true;
            overlap = 0f;
            fadeOut = 0f;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOut, silenceDb);
            }
            else
            {
                fadeOut = 0f;
                if (overlap > 0f) overlap = 0f;
            }
        }
        if (!string.IsNullOrEmpty(name))
        {
            var clip = clipManager!.Load(name, false);
            next.RequestPlay(clip, volume, masterVolume + bgmVolume, loop, 1f, fadeOut - overlap, fadeIn, bgmReserved, silenceDb, false);
        }
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    /// <summary>
    /// Plays an effect on the first idle SE channel, or on the channel whose sound ends soonest
    /// (never a looping one); with <paramref name="stopSame"/>, a channel already playing
    /// <paramref name="name"/> is restarted instead.
    /// </summary>
    /// <param name="name">The effect clip's name in the content.</param>
    /// <param name="volume">dB.</param>
    /// <param name="loop">Start again at the end (such a channel is never taken over).</param>
    /// <param name="stopSame">Restart a channel already playing <paramref name="name"/> rather than take another.</param>
    /// <param name="pitch">Playback-rate factor (1 = normal).</param>
    /// <param name="delay">Seconds before the start.</param>
    /// <param name="useNativeAudio">Play through the low-latency voice pool when it has a voice.</param>
    public void PlaySe(string name, float volume, bool loop, bool stopSame, float pitch, float delay, bool useNativeAudio)
    {
        if (muted || masterVolume + seVolume + volume <= silenceDb) return;
        Channel? same = null, idle = null, steal = null;
        var earliest = DateTime.MaxValue;
        foreach (var ch in seChannels)
        {
            if (ch.Busy)
            {
                if (stopSame && ch.ClipName == name)
                {
                    ch.StopImmediately();
                    same = ch;
                    break;
                }
                if (ch.EstimatedEndTime < earliest)
                {
                    earliest = ch.EstimatedEndTime;
                    steal = ch;
                }
            }
            else
            {
                idle ??= ch;
            }
        }
        var chosen = same ?? idle ?? steal;
        if (chosen is null) return;
        var clip = clipManager!.Load(name, useNativeAudio);
        chosen.RequestPlay(clip, volume, masterVolume + seVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
    }

    /// <summary>Fades out every SE channel playing <paramref name="name"/> over <paramref name="fadeDuration"/> s.</summary>
    public void StopSe(string name, float fadeDuration)
    {
        foreach (var ch in seChannels)
            if (ch.ClipName == name) ch.Stop(fadeDuration, silenceDb);
    }

    /// <summary>Stops at once every SE channel whose sound loops.</summary>
    public void StopAllLoopSe()
    {
        foreach (var ch in seChannels)
            if (ch.Looping) ch.StopImmediately();
    }

    /// <summary>Stops every SE channel at once.</summary>
    public void StopAllSe()
    {
        foreach (var ch in seChannels) ch.StopImmediately();
    }

    /// <summary>Stops the music (at once, or with a 0.5 s fade) and every effect.</summary>
    public void StopAll(bool immediately)
    {
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    /// <summary>Starts loading a sound before its first play; takes no reference.</summary>
    public void Preload(string name, bool useNativeAudio) => clipManager?.Load(name, useNativeAudio);

    /// <summary>Starts loading each sound before its first play; takes no reference.</summary>
    public void Preload(IEnumerable<string> names, bool useNativeAudio)
    {
        foreach (var n in names) Preload(n, useNativeAudio);
    }

    /// <summary>Unloads every cached sound that no channel holds and that is not loading.</summary>
    public void UnloadUnused() => clipManager?.UnloadUnused();

    /// <summary>The named sound is cached and still loading.</summary>
    public bool IsClipLoading(string name) => clipManager is not null && clipManager.IsLoading(name);

    /// <summary>Any of the named sounds is cached and still loading.</summary>
    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        foreach (var n in names)
            if (IsClipLoading(n)) return true;
        return false;
    }

    /// <summary>The per-frame step: loads, SE channels, BGM channels, then the end of a reservation.</summary>
    /// <param name="deltaTime">Seconds since the last step (unscaled).</param>
    public void ManualUpdate(float deltaTime)
    {
        if (clipManager is null) return;
        clipManager.ManualUpdate(deltaTime);
        foreach (var ch in seChannels) ch.ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        foreach (var ch in bgmChannels) ch.ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    /// <summary>20 × log10(value) for value above 0, else the most negative finite float.</summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    /// <summary>10^(decibel ÷ 20): 0 dB is 1, −20 dB is 0.1.</summary>
    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);
}
