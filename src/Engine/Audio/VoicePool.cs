namespace Doubleroll.Engine.Audio;

/// <summary>
/// The low-latency voice pool: a fixed set of voices that play loaded samples at a playback rate
/// with a volume, without scene objects. Life cycle (main thread): <see cref="Initialize"/> →
/// <see cref="Load"/> samples, <see cref="GetVoice"/>, <see cref="Play"/>, <see cref="SetVolume"/>,
/// <see cref="GetPlaybackTime"/>, <see cref="Stop"/>, <see cref="Unload"/> → <see cref="Release"/>.
/// Every <see cref="GetVoice"/> hands out a new generation of its voice: operations through an
/// older handle do nothing, so a caller whose sound has ended cannot stop or change the sound
/// that now plays there. The voices are mixed by the mixer on the audio thread.
/// </summary>
public static class VoicePool
{
    // One engine context's voices.
    private sealed class State
    {
        public int VoiceCount;
        public int NextSampleId;
        public int NextVoice;
        // The generation last handed out per voice (also the serial its sound plays under).
        public readonly int[] Serial = new int[AudioMixer.MaxVoices];
        public readonly bool[] Playing = new bool[AudioMixer.MaxVoices];
        public readonly int[] Epoch = new int[AudioMixer.MaxVoices];
        public readonly VoiceSample?[] PlayingSample = new VoiceSample?[AudioMixer.MaxVoices];
        public readonly List<VoiceSample> Samples = new();
    }

    private static State S => EngineContext.Current.Get<State>();

    private static AudioMixer Mixer => AudioMixer.Shared;

    /// <summary>True once <see cref="Initialize"/> made the voices.</summary>
    public static bool IsInitialized => S.VoiceCount > 0;

    /// <summary>Makes <paramref name="voices"/> voices ready (1 to 32); a second call keeps the first set.</summary>
    public static void Initialize(int voices = 16)
    {
        if (IsInitialized) return;
        S.VoiceCount = Math.Clamp(voices, 1, AudioMixer.MaxVoices);
        S.NextVoice = 0;
    }

    /// <summary>Samples loaded and not yet unloaded.</summary>
    public static int SampleCount => S.Samples.Count;

    /// <summary>Copies a loaded clip's samples into the pool; null when the pool is not initialised or the clip has no samples.</summary>
    public static VoiceSample? Load(AudioClip clip)
    {
        if (!IsInitialized || clip.IsUnloaded || clip.Frames == 0) return null;
        var copy = AudioClip.Wrap(clip.Name, (float[])clip.Data.Clone(), clip.Channels, clip.Frequency);
        var sample = new VoiceSample(++S.NextSampleId, copy);
        S.Samples.Add(sample);
        return sample;
    }

    /// <summary>
    /// A voice to play on: the first one that is not playing, else the one after the last
    /// handed out (round robin), whose sound is then cut when the new one starts. Each call
    /// makes a new generation of the voice. Invalid when not initialised.
    /// </summary>
    public static Voice GetVoice()
    {
        if (!IsInitialized) return Voice.None;
        int v = S.NextVoice;
        for (int k = 0; k < S.VoiceCount; k++)
        {
            int i = (S.NextVoice + k) % S.VoiceCount;
            if (!IsPlaying(i))
            {
                v = i;
                break;
            }
        }
        S.NextVoice = (v + 1) % S.VoiceCount;
        // Generation 0 is no handle's: the serial skips it when it wraps (23 bits reach the mixer).
        int generation = (S.Serial[v] + 1) & 0x7FFFFF;
        S.Serial[v] = generation == 0 ? 1 : generation;
        return new Voice(true, v, S.Serial[v]);
    }

    /// <summary>
    /// Starts <paramref name="sample"/> on the voice from its beginning at <paramref name="pitch"/>
    /// (playback-rate factor, 1 = as recorded) and linear <paramref name="gain"/>; false for a voice
    /// handed out again since, an invalid one, or a sample unloaded or of an earlier initialisation.
    /// </summary>
    public static bool Play(Voice voice, VoiceSample sample, float pitch = 1f, float gain = 1f)
    {
        if (!Current(voice) || !S.Samples.Contains(sample)) return false;
        AudioDevice.EnsureFrameHook();
        int i = voice.Index;
        S.Playing[i] = true;
        S.PlayingSample[i] = sample;
        float g = Gain(gain);
        Mixer.Voices[i].Gain = g;
        Mixer.Post(new MixerCommand
        {
            Kind = MixerCommandKind.VoicePlay, Voice = i, Clip = sample.Clip, Serial = voice.Generation,
            Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 16f) : 1f, Gain = g,
        });
        S.Epoch[i] = Mixer.Epoch;
        return true;
    }

    /// <summary>Stops the voice's sound, if the voice has not been handed out again since.</summary>
    public static void Stop(Voice voice)
    {
        if (!Current(voice)) return;
        S.Playing[voice.Index] = false;
        S.PlayingSample[voice.Index] = null;
        Mixer.Post(new MixerCommand { Kind = MixerCommandKind.VoiceStop, Voice = voice.Index, Serial = voice.Generation });
    }

    /// <summary>Linear gain of the voice (0 or more), reached smoothly; ignored for a handle of an earlier generation.</summary>
    public static void SetVolume(Voice voice, float gain)
    {
        if (!Current(voice)) return;
        Mixer.Voices[voice.Index].Gain = Gain(gain);
    }

    private static float Gain(float gain) => float.IsFinite(gain) ? Math.Max(0f, gain) : 0f;

    /// <summary>
    /// Drops the pool's copy of <paramref name="sample"/>; a voice still playing it stops. Later
    /// plays of it are refused. Loading the clip again makes a new copy.
    /// </summary>
    public static void Unload(VoiceSample? sample)
    {
        if (sample is null || !S.Samples.Remove(sample)) return;
        for (int i = 0; i < S.VoiceCount; i++)
            if (ReferenceEquals(S.PlayingSample[i], sample)) Stop(new Voice(true, i, S.Serial[i]));
    }

    /// <summary>Seconds played of the voice's current sound; 0 when it is not playing (ended, stopped, not started yet) or the voice has been handed out again.</summary>
    public static float GetPlaybackTime(Voice voice)
    {
        if (!Current(voice) || !IsPlaying(voice.Index)) return 0f;
        var slot = Mixer.Voices[voice.Index];
        long status = Volatile.Read(ref slot.Status);
        if (!PlaybackStatus.IsFor(status, S.Serial[voice.Index])) return 0f;
        if (PlaybackStatus.Ended(status))
        {
            S.Playing[voice.Index] = false;
            return 0f;
        }
        var clip = slot.Clip;
        return clip is null ? 0f : PlaybackStatus.Frame(status) / (float)clip.Frequency;
    }

    /// <summary>True while the voice's current sound plays (as far as the audio thread has reported).</summary>
    public static bool IsPlaying(int index)
    {
        if (index < 0 || index >= S.VoiceCount || !S.Playing[index]) return false;
        // A mixer reset (device stopped) ends every sound.
        if (S.Epoch[index] != Mixer.Epoch) S.Playing[index] = false;
        long status = Volatile.Read(ref Mixer.Voices[index].Status);
        if (PlaybackStatus.IsFor(status, S.Serial[index]) && PlaybackStatus.Ended(status)) S.Playing[index] = false;
        return S.Playing[index];
    }

    /// <summary>Stops every voice and drops every loaded sample; the pool must be initialised again.</summary>
    public static void Release()
    {
        for (int i = 0; i < S.VoiceCount; i++)
            if (S.Playing[i]) Stop(new Voice(true, i, S.Serial[i]));
        Array.Clear(S.PlayingSample);
        S.Samples.Clear();
        S.VoiceCount = 0;
    }

    private static bool Current(Voice v) => v.IsValid && v.Index >= 0 && v.Index < S.VoiceCount && v.Generation == S.Serial[v.Index];
}
