using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The outputs: offline rendering in step with game time into a WAV file, and the silent fallback without a sound device.</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-audio-").FullName;

    public AudioDeviceTests()
    {
        Runtime.Reset();
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
    }

    public void Dispose()
    {
        AudioDevice.Stop();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(60, 90)]
    [InlineData(70, 70)]
    [InlineData(144, 200)]
    public void OfflineWavHoldsExactlyTheFramesOfTheTimeAdvanced(int fps, int frames)
    {
        var path = Path.Combine(_dir, "out.wav");
        AudioDevice.StartOffline(path);
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = Signal.Constant(0.5f, 480);
        s.Play();
        for (int i = 0; i < frames; i++) AudioDevice.AdvanceOffline(1f / fps);
        AudioDevice.Stop();

        var clip = WavReader.Read(path, "out");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.InRange(clip.Frames, (int)Math.Round(frames * 48000.0 / fps) - 1, (int)Math.Round(frames * 48000.0 / fps) + 1);
        var data = new float[clip.Frames * 2];
        clip.GetData(data);
        Assert.Equal(0.5f, data[0]);
        Assert.Equal(0.5f, data[959]);
        Assert.Equal(0f, data[960]);
    }

    [Fact]
    public void UnwritableWavPathIsLoggedAndRenderingGoesOn()
    {
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Error) errors.Add(text);
        }
        Log.MessageReceived += OnLog;
        try
        {
            var blocker = Path.Combine(_dir, "file");
            File.WriteAllText(blocker, "");
            AudioDevice.StartOffline(Path.Combine(blocker, "out.wav"));
            Assert.Equal(AudioOutputMode.Offline, AudioDevice.Mode);
            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.Clip = Signal.Constant(0.5f, 4800);
            s.Play();
            AudioDevice.AdvanceOffline(0.2f);
            Assert.False(s.IsPlaying);
            Assert.Single(errors);
            Assert.Contains("cannot write", errors[0]);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void WithoutSoundDeviceStartWarnsOnceAndSoundsFollowFrameTime()
    {
        var warnings = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(text);
        }
        Log.MessageReceived += OnLog;
        try
        {
            AudioDevice.Start();
            AudioDevice.Start();
            // This check is about machines without a sound card (as the test machines are).
            if (AudioDevice.Mode == AudioOutputMode.Device) return;
            Assert.Equal(AudioOutputMode.Silent, AudioDevice.Mode);
            Assert.Single(warnings, w => w.Contains("no audio device"));

            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.Clip = Signal.Constant(0.5f, 4800);
            s.Play();
            var loop = new GameLoop(Runtime.Current);
            for (int i = 0; i < 5; i++) loop.Frame(1f / 60f);
            Assert.True(s.IsPlaying);
            Assert.Equal(5f / 60f, s.Time, 1e-3f);
            for (int i = 0; i < 2; i++) loop.Frame(1f / 60f);
            Assert.False(s.IsPlaying);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }
}
