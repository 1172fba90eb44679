using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// Feeds the mixer to the speakers through a Raylib audio stream (float32, stereo, 48 kHz) whose
/// callback raylib calls on its audio thread. Started and stopped by <see cref="AudioDevice"/>.
/// </summary>
internal static unsafe class RaylibAudioOutput
{
    // raylib's mixer applies a pan law that scales a centred stream by 0.6875; undo it so a
    // full-scale sample leaves the device at full scale.
    private const float PanCompensation = 1f / 0.6875f;

    private static AudioMixer? s_mixer;
    private static volatile AudioTap? s_tap;
    private static AudioStream s_stream;
    private static bool s_deviceOpened;

    /// <summary>True while the stream plays.</summary>
    public static bool IsRunning { get; private set; }

    /// <param name="tap">Receives a copy of every block sent to the device; null for none.</param>
    /// <param name="mixer">The mixer whose blocks the device stream pulls on the audio thread.</param>
    /// <returns>True when the stream plays (or already played); false without a usable sound device.</returns>
    internal static bool Start(AudioMixer mixer, AudioTap? tap = null)
    {
        if (IsRunning) return true;
        try
        {
            OpenDeviceQuietly();
            // A device that failed to open must not be closed (raylib warns about it).
            if (!Raylib.IsAudioDeviceReady()) return false;
            s_deviceOpened = true;
            s_mixer = mixer;
            s_stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(s_stream))
            {
                Close();
                return false;
            }
            s_tap = tap;
            Raylib.SetAudioStreamCallback(s_stream, &Callback);
            Raylib.PlayAudioStream(s_stream);
            IsRunning = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: raylib is not usable ({e.Message})");
            s_deviceOpened = false;
            return false;
        }
    }

    // Without a sound card, opening the device makes the sound library print some thirty lines
    // of its configuration search, and raylib a warning of its own; the caller logs the one line
    // that matters. Both are silenced for the opening only: later errors still reach the console.
    private static void OpenDeviceQuietly()
    {
        bool alsa = AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // The level the hosts run raylib at.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (alsa) AlsaErrors.Restore();
        }
    }

    internal static void Stop()
    {
        if (IsRunning)
        {
            Raylib.StopAudioStream(s_stream);
            Raylib.UnloadAudioStream(s_stream);
            IsRunning = false;
        }
        Close();
    }

    private static void Close()
    {
        if (s_deviceOpened) Raylib.CloseAudioDevice();
        s_deviceOpened = false;
        s_mixer = null;
        s_tap = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        var mixer = s_mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output);
            // The recording holds the mix itself: the device's pan law and its compensation cancel.
            s_tap?.Push(output);
            for (int i = 0; i < output.Length; i++) output[i] *= PanCompensation;
        }
        catch (Exception)
        {
            // An exception must not escape into native code; this block is silence instead.
            output.Clear();
        }
    }
}
