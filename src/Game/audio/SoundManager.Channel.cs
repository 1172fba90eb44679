using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Nubrak;

public partial class SoundManager
{
    /// <summary>
    /// One playback channel with its own audio source on a child object. States: idle →
    /// requested (waiting for its delay, its clip's load or, for a reserved BGM, the end of the
    /// pause) → playing → fading (playing with a non-zero fade speed) → idle when the sound ends
    /// or has faded out. Main thread.
    /// </summary>
    public sealed class Channel
    {
        private readonly SoundManager owner;
        private bool useNativeAudio;
        private Voice nativeSource;
        private readonly AudioSource source;
        private bool playRequested;
        private bool actuallyStarted;
        private float delay;
        private float fadeSpeed;
        private float fadedVolume;
        private bool paused;
        // Gain to give a native voice when it starts (it is taken before the voice exists).
        private float startGain = 1f;

        internal Channel(SoundManager owner, string objectName)
        {
            this.owner = owner;
            var child = new SceneObject(objectName, owner.SceneObject);
            source = child.AddComponent<AudioSource>();
        }

        /// <summary>The sound has been started and not yet stopped.</summary>
        public bool Playing { get; private set; }

        /// <summary>The sound assigned to the channel, which holds one reference on it.</summary>
        public Clip? Clip { get; private set; }

        /// <summary>dB: the volume the request asked for.</summary>
        public float BaseVolume { get; private set; }

        /// <summary>dB: the total level last applied to the output.</summary>
        public float Volume { get; private set; }

        /// <summary>Request time + sound length; the largest date-time for looping sounds.</summary>
        public DateTime EstimatedEndTime { get; private set; }

        /// <summary>A start is pending or the sound plays.</summary>
        public bool Busy => playRequested || Playing;

        /// <summary>The name of the assigned sound, or null.</summary>
        public string? ClipName => Clip?.Name;

        /// <summary>The assigned sound repeats.</summary>
        public bool Looping => source.Loop;

        internal AudioSource Source => source;
        internal float FadeSpeed => fadeSpeed;
        internal float FadedVolume => fadedVolume;
        internal bool Paused => paused;

        internal Voice NativeSource => nativeSource;

        /// <summary>Assigns a sound and starts it now, or once its delay, load or pause is over.</summary>
        /// <param name="clip">The sound; one whose load failed plays nothing.</param>
        /// <param name="baseVolume">dB.</param>
        /// <param name="volumeModifier">dB: master plus category volume.</param>
        /// <param name="loop">Start again at the end.</param>
        /// <param name="pitch">Playback-rate factor (1 = normal).</param>
        /// <param name="delay">Seconds before the start.</param>
        /// <param name="fadeDuration">Seconds of fade-in from silence; 0 (or less) for none.</param>
        /// <param name="startWithPaused">Assign the sound but hold it paused until resumed.</param>
        /// <param name="silenceDb">dB taken as silence: where a fade-in starts.</param>
        /// <param name="useNativeAudio">Play through the low-latency voice pool when it has a voice.</param>
        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay, float fadeDuration,
            bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception is not null) return;
            StopImmediately();
            BaseVolume = baseVolume;
            Volume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            Clip = clip;
            clip.Refer();
            playRequested = true;
            // A non-positive or NaN duration is no fade at all rather than an inverted one.
            if (!(fadeDuration > 0f))
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            startGain = FromDecibel(fadedVolume + volumeModifier);
            source.Volume = startGain;
            this.delay = delay;
            paused = startWithPaused;
            this.useNativeAudio = useNativeAudio;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : AddSeconds(owner.clock(), clip.Length);
        }

        private static DateTime AddSeconds(DateTime t, float seconds)
        {
            var ticks = (long)(Math.Max(0f, seconds) * TimeSpan.TicksPerSecond);
            return ticks >= DateTime.MaxValue.Ticks - t.Ticks ? DateTime.MaxValue : t.AddTicks(ticks);
        }

        /// <summary>The per-frame step of the channel.</summary>
        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested) TryPlay(deltaTime);
            if (!Playing) return;
            if (fadeSpeed != 0f)
            {
                // An infinite speed (a fade of 0 s) reaches its end at once, even in a step of 0 s,
                // where the product would be NaN and leave the channel stuck.
                if (float.IsInfinity(fadeSpeed)) fadedVolume = fadeSpeed < 0f ? silenceDb : BaseVolume;
                else fadedVolume += fadeSpeed * deltaTime;
                fadedVolume = Math.Min(Math.Max(fadedVolume, silenceDb), BaseVolume);
                if (fadedVolume <= silenceDb && fadeSpeed < 0f)
                {
                    StopImmediately();
                    return;
                }
            }
            UpdateVolume(volumeModifier);
        }

        /// <summary>Applies the level, and notices the end of the sound.</summary>
        public void UpdateVolume(float volumeModifier)
        {
            if (nativeSource.IsValid)
            {
                if (!(VoicePool.GetPlaybackTime(nativeSource) > 0f))
                {
                    if (actuallyStarted) StopImmediately();
                    return;
                }
            }
            else if (!source.IsPlaying)
            {
                // Our engine source reports playing from the moment it is started, so a source
                // that no longer plays has ended, even one so short that its position was never
                // seen other than 0.
                StopImmediately();
                return;
            }
            float level = fadedVolume + volumeModifier;
            if (level != Volume)
            {
                float gain = FromDecibel(level);
                if (nativeSource.IsValid) VoicePool.SetVolume(nativeSource, gain);
                else source.Volume = gain;
                Volume = level;
            }
            if (!actuallyStarted && source.Time != 0f) actuallyStarted = true;
        }

        /// <summary>Starts the sound once the delay is over and the clip has loaded.</summary>
        public void TryPlay(float deltaTime)
        {
            float d = delay;
            delay = d - deltaTime;
            if (d > 0f) return;
            var clip = Clip;
            if (clip is null || clip.Loading) return;
            playRequested = false;
            if (clip.LoadedClip is null) return;
            if (useNativeAudio)
            {
                nativeSource = VoicePool.GetVoice();
                // The voice plays at the pitch asked for, as the engine source would.
                if (nativeSource.IsValid && clip.GetNativeAudioPointer() is { } handle && VoicePool.Play(nativeSource, handle, source.Pitch, startGain))
                {
                    Playing = true;
                    return;
                }
            }
            nativeSource = Voice.None;
            source.Clip = clip.LoadedClip;
            source.Play();
            Playing = true;
        }

        /// <summary>Stops the sound and releases the clip.</summary>
        public void StopImmediately()
        {
            // The voice's handle knows its generation: if the voice has since been handed to
            // another sound, stopping through it leaves that sound alone.
            if (nativeSource.IsValid) VoicePool.Stop(nativeSource);
            else source.Stop();
            nativeSource = Voice.None;
            Clip?.Release();
            Clip = null;
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        /// <summary>Fades the sound out to <paramref name="silenceDb"/> over <paramref name="fadeDuration"/> s, then stops it.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            float speed = (silenceDb - BaseVolume) / fadeDuration;
            // A sound already at or below the silence level, or a NaN duration, would never fade
            // out: it stops at the next update instead.
            fadeSpeed = speed < 0f ? speed : float.NegativeInfinity;
        }

        /// <summary>Ends the pause of a reserved BGM.</summary>
        public void EndPause() => paused = false;

        /// <summary>Stops, releases the clip and destroys the channel's object.</summary>
        public void Dispose()
        {
            StopImmediately();
            if (EngineObject.IsAlive(source)) EngineObject.Destroy(source.SceneObject);
        }
    }
}
