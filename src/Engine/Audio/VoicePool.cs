namespace Doubleroll.Engine.Audio;

/// <summary>
/// The low-latency voice pool: a fixed set of voices that play loaded samples at full rate with
/// a volume, without scene objects. Life cycle (main thread): <see cref="Initialize"/> →
/// <see cref="Load"/> samples, <see cref="GetVoice"/>, <see cref="Play"/>, <see cref="SetVolume"/>,
/// <see cref="GetPlaybackTime"/>, <see cref="Stop"/> → <see cref="Release"/>. The voices are mixed
/// by the mixer on the audio thread.
/// </summary>
public static class VoicePool
{
    private static int s_voiceCount;
    private static int s_nextSampleId;
    private static int s_nextVoice;
    private static readonly int[] s_serial = new int[AudioMixer.MaxVoices];
    private static readonly bool[] s_playing = new bool[AudioMixer.MaxVoices];
    private static readonly int[] s_epoch = new int[AudioMixer.MaxVoices];
    private static readonly List<VoiceSample> s_samples = new();

    private static AudioMixer Mixer => AudioMixer.Shared;

    public static bool IsInitialized => s_voiceCount > 0;

    /// <summary>Number of voices (0 before <see cref="Initialize"/>).</summary>
    public static int VoiceCount => s_voiceCount;

    /// <summary>Makes <paramref name="voices"/> voices ready (1 to 32); a second call keeps the first set.</summary>
    public static void Initialize(int voices = 16)
    {
        if (IsInitialized) return;
        s_voiceCount = Math.Clamp(voices, 1, AudioMixer.MaxVoices);
        s_nextVoice = 0;
    }

    /// <summary>Copies a loaded clip's samples into the pool; null when the pool is not initialised or the clip has no samples.</summary>
    public static VoiceSample? Load(AudioClip clip)
    {
        if (!IsInitialized || clip.IsUnloaded || clip.Frames == 0) return null;
        var copy = AudioClip.Wrap(clip.Name, (float[])clip.Data.Clone(), clip.Channels, clip.Frequency);
        var sample = new VoiceSample(++s_nextSampleId, copy);
        s_samples.Add(sample);
        return sample;
    }

    /// <summary>
    /// A voice to play on: the first one that is not playing, else the one after the last
    /// handed out (round robin), whose sound is then cut. Invalid when not initialised.
    /// </summary>
    public static Voice GetVoice()
    {
        if (!IsInitialized) return Voice.None;
        for (int k = 0; k < s_voiceCount; k++)
        {
            int i = (s_nextVoice + k) % s_voiceCount;
            if (!IsPlaying(i))
            {
                s_nextVoice = (i + 1) % s_voiceCount;
                return new Voice(true, i);
            }
        }
        int v = s_nextVoice;
        s_nextVoice = (v + 1) % s_voiceCount;
        return new Voice(true, v);
    }

    /// <summary>Starts <paramref name="sample"/> on the voice from its beginning; false for an invalid voice or a sample of an earlier initialisation.</summary>
    public static bool Play(Voice voice, VoiceSample sample)
    {
        if (!Valid(voice) || !s_samples.Contains(sample)) return false;
        AudioDevice.EnsureFrameHook();
        int serial = ++s_serial[voice.Index];
        s_playing[voice.Index] = true;
        Mixer.Post(new MixerCommand { Kind = MixerCommandKind.VoicePlay, Voice = voice.Index, Clip = sample.Clip, Serial = serial });
        s_epoch[voice.Index] = Mixer.Epoch;
        return true;
    }

    public static void Stop(Voice voice)
    {
        if (!Valid(voice)) return;
        s_playing[voice.Index] = false;
        Mixer.Post(new MixerCommand { Kind = MixerCommandKind.VoiceStop, Voice = voice.Index, Serial = s_serial[voice.Index] });
    }

    /// <summary>Linear gain of the voice (0 or more).</summary>
    public static void SetVolume(Voice voice, float gain)
    {
        if (!Valid(voice)) return;
        Mixer.Voices[voice.Index].Gain = float.IsFinite(gain) ? Math.Max(0f, gain) : 0f;
    }

    /// <summary>Seconds played of the voice's current sound; 0 when it is not playing (ended, stopped, not started yet).</summary>
    public static float GetPlaybackTime(Voice voice)
    {
        if (!Valid(voice) || !IsPlaying(voice.Index)) return 0f;
        var slot = Mixer.Voices[voice.Index];
        long status = Volatile.Read(ref slot.Status);
        if (!PlaybackStatus.IsFor(status, s_serial[voice.Index])) return 0f;
        if (PlaybackStatus.Ended(status))
        {
            s_playing[voice.Index] = false;
            return 0f;
        }
        var clip = slot.Clip;
        return clip is null ? 0f : PlaybackStatus.Frame(status) / (float)clip.Frequency;
    }

    /// <summary>True while the voice's current sound plays (as far as the audio thread has reported).</summary>
    public static bool IsPlaying(int index)
    {
        if (index < 0 || index >= s_voiceCount || !s_playing[index]) return false;
        // A mixer reset (device stopped) ends every sound.
        if (s_epoch[index] != Mixer.Epoch) s_playing[index] = false;
        long status = Volatile.Read(ref Mixer.Voices[index].Status);
        if (PlaybackStatus.IsFor(status, s_serial[index]) && PlaybackStatus.Ended(status)) s_playing[index] = false;
        return s_playing[index];
    }

    /// <summary>Stops every voice and drops every loaded sample; the pool must be initialised again.</summary>
    public static void Release()
    {
        for (int i = 0; i < s_voiceCount; i++)
            if (s_playing[i]) Stop(new Voice(true, i));
        s_samples.Clear();
        s_voiceCount = 0;
    }

    private static bool Valid(Voice v) => v.IsValid && v.Index >= 0 && v.Index < s_voiceCount;
}
