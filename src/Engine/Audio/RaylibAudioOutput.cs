using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// Feeds the mixer to the speakers through a Raylib audio stream (float32, stereo, 48 kHz) whose
/// callback raylib calls on its audio thread. Started and stopped by <see cref="AudioDevice"/>.
/// </summary>
public static unsafe class RaylibAudioOutput
{
    // raylib's mixer applies a pan law that scales a centred stream by 0.6875; undo it so a
    // full-scale sample leaves the device at full scale.
    private const float PanCompensation = 1f / 0.6875f;

    private static AudioMixer? s_mixer;
    private static AudioStream s_stream;
    private static bool s_deviceOpened;

    /// <summary>True while the stream plays.</summary>
    public static bool IsRunning { get; private set; }

    internal static bool Start(AudioMixer mixer)
    {
        if (IsRunning) return true;
        try
        {
            Raylib.InitAudioDevice();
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
            for (int i = 0; i < output.Length; i++) output[i] *= PanCompensation;
        }
        catch (Exception)
        {
            // An exception must not escape into native code; this block is silence instead.
            output.Clear();
        }
    }
}
