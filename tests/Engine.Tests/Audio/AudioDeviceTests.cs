/*
 * Runs the process-wide AudioDevice through its offline and silent modes and checks what comes out
 * of each. The offline tests advance time by hand, then read the finished WAV back or look at the
 * source's state. The silent test replaces the device opener with one that fails and lets GameLoop
 * frames move the sound along. Since the device is static, the constructor stops any running
 * output before a test, and Dispose stops it again and puts the opener back.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The outputs: offline rendering in step with game time into a WAV file, and the silent fallback without a sound device.</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-audio-").FullName;
    /// <summary>
    /// Captured before a test can replace the static opener, so Dispose can restore it for later
    /// tests.
    /// </summary>
    private readonly Func<AudioMixer, AudioTap?, bool> _openDevice = AudioDevice.OpenDevice;

    public AudioDeviceTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        AudioDevice.OpenDevice = _openDevice;
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(60, 90)]
    [InlineData(70, 70)]
    [InlineData(144, 200)]
    public void Offline_wav_holds_exactly_the_frames_of_the_time_advanced(int fps, int frames)
    {
        var path = Path.Combine(_dir, "out.wav");
        AudioDevice.StartOffline(path);
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = Signal.Constant(0.5f, 480);
        s.Play();
        // At 70 fps a step is 685.71 sample frames, so the fraction has to carry over: dropping it
        // would give 70 × 685 = 47950 instead of 48000, outside the tolerance below.
        for (int i = 0; i < frames; i++) AudioDevice.AdvanceOffline(1f / fps);
        AudioDevice.Stop();

        var clip = WavReader.Read(path, "out");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.InRange(clip.Frames, (int)Math.Round(frames * 48000.0 / fps) - 1, (int)Math.Round(frames * 48000.0 / fps) + 1);
        var data = new float[clip.Frames * 2];
        clip.GetData(data);
        // The 480 mono frames become 960 interleaved stereo samples, so index 959 is the clip's
        // last sample and 960 the first silent one.
        Assert.Equal(0.5f, data[0]);
        Assert.Equal(0.5f, data[959]);
        Assert.Equal(0f, data[960]);
    }

    [Fact]
    public void Unwritable_wav_path_is_logged_and_rendering_goes_on()
    {
        using var log = new LogCapture();
        {
            // A plain file standing where a directory is needed makes the WAV path impossible to
            // create.
            var blocker = Path.Combine(_dir, "file");
            File.WriteAllText(blocker, "");
            AudioDevice.StartOffline(Path.Combine(blocker, "out.wav"));
            Assert.Equal(AudioOutputMode.Offline, AudioDevice.Mode);
            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.Clip = Signal.Constant(0.5f, 4800);
            s.Play();
            // 0.2 s is 9600 frames, twice the clip, so the source can only have ended if mixing
            // went on without the file.
            AudioDevice.AdvanceOffline(0.2f);
            Assert.False(s.IsPlaying);
            var error = Assert.Single(log.Of(LogType.Error));
            Assert.Contains("cannot write", error);
        }
    }

    [Fact]
    public void Without_sound_device_start_warns_once_and_sounds_follow_frame_time()
    {
        using var log = new LogCapture();
        {
            // Whatever this machine has: the device fails to open, as on one without a sound card.
            int opened = 0;
            AudioDevice.OpenDevice = (_, _) => { opened++; return false; };
            AudioDevice.Start();
            AudioDevice.Start();
            Assert.Equal(1, opened);
            Assert.Equal(AudioOutputMode.Silent, AudioDevice.Mode);
            Assert.Single(log.Of(LogType.Warning), w => w.Contains("no audio device"));

            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.Clip = Signal.Constant(0.5f, 4800);
            s.Play();
            var loop = new GameLoop(Runtime.Current);
            // The clip lasts 0.1 s, which is six frames at 60 fps: after five it is still playing
            // at 0.083 s, and two more carry it past the end.
            for (int i = 0; i < 5; i++) loop.Frame(1f / 60f);
            Assert.True(s.IsPlaying);
            Assert.Equal(5f / 60f, s.Time, 1e-3f);
            for (int i = 0; i < 2; i++) loop.Frame(1f / 60f);
            Assert.False(s.IsPlaying);
        }
    }
}
