using System.Buffers.Binary;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// <c>--audio-out</c> through the real program: the headless autopilot run and the window host
/// both record the sound they play; and a machine without a sound card gets one line about it on
/// the console, not the sound library's configuration search.
/// </summary>
public sealed class AudioOutDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-audio-out-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string[], double> Runs => new()
    {
        // A level of the autopilot lasts about 20 s of game time; the recording follows it.
        { "autopilot", ["--headless", "--autopilot", "--levels", "1"], 10.0 },
        // 90 frames of a thirtieth of a second: 3 s of the window's sound.
        { "window", ["--frames", "90", "--frame-time", "0.0333333", "--unattended"], 2.5 },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void Audio_out_records_the_runs_sound(string name, string[] args, double minSeconds)
    {
        var wav = Path.Combine(_dir, name + ".wav");
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(3), [.. args, "--data-dir", Path.Combine(_dir, name), "--audio-out", wav]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(wav), $"no recording at {wav}\n{run.Output}");
        var (channels, rate, seconds) = WavShape(File.ReadAllBytes(wav));
        Assert.Equal((2, 48000), (channels, rate));
        Assert.True(seconds >= minSeconds, $"{seconds:0.00} s recorded");
    }

    // Channels, rate and length of a float WAV file from its format and data chunks.
    private static (int channels, int rate, double seconds) WavShape(byte[] b)
    {
        int channels = 0, rate = 0;
        long data = 0;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
            }
            if (id == "data") data = size;
            pos += 8 + size + (size & 1);
        }
        return (channels, rate, channels == 0 ? 0 : data / 4.0 / channels / Math.Max(rate, 1));
    }

    [SkippableFact]
    public void No_sound_card_one_line_on_the_console()
    {
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--frames", "5", "--data-dir", Path.Combine(_dir, "c"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var console = run.Output + run.Errors;
        Assert.DoesNotContain("ALSA lib", console);
        Assert.DoesNotContain("AUDIO:", console);
        // With a sound card there is no line at all; without one, exactly one.
        int warnings = console.Split('\n').Count(l => l.Contains("audio: no audio device available", StringComparison.Ordinal));
        Assert.InRange(warnings, 0, 1);
    }
}
