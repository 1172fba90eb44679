/*
 * Builds a small content folder on disk, points the static Resources.Root at it and loads from it
 * through AudioClip.LoadAsync. LoadAndWait polls each request until it is done, and the tests then
 * look at its Asset or Error. Dispose must restore the previous root before later tests load
 * anything.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>Asynchronous loads from the content folder: WAV clips, other resources, and the failures (compressed clips among them).</summary>
public sealed class AudioLoadRequestTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("doubleroll-content-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test folder replaces it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public AudioLoadRequestTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        Directory.CreateDirectory(Path.Combine(_root, "Sounds", "Sub dir"));
        // The inner scope closes the writer before any load opens the file. The 4800 mono samples
        // written make 0.1 s at 48 kHz.
        using (var w = new WavWriter(Path.Combine(_root, "Sounds", "Sub dir", "tone (1).wav"), 1, 48000, WavSampleFormat.Pcm16))
        {
            var s = new float[4800];
            for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 48000f);
            w.Write(s);
        }
        File.Copy(Signal.Fixture("tone660.ogg"), Path.Combine(_root, "Sounds", "tone660.ogg"));
        File.WriteAllText(Path.Combine(_root, "Sounds", "notes.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "Sounds", "broken.wav"), "RIFF....WAVEjunk");
        File.WriteAllText(Path.Combine(_root, "Sounds", "broken2.ogg"), "OggS but not really a stream");
        Resources.Root = _root;
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        Directory.Delete(_root, true);
    }

    private static AudioLoadRequest LoadAndWait(string path)
    {
        var r = AudioClip.LoadAsync(path);
        // A bound so that a broken loader fails the test instead of hanging it.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        // Also reached when the 30 s bound runs out, and then fails here.
        Assert.True(r.IsDone);
        return r;
    }

    [Fact]
    public void Wav_loads_as_a_clip()
    {
        // The request names the resource without its extension; the spaces and brackets in folder
        // and file name must survive the lookup.
        var r = LoadAndWait("Sounds/Sub dir/tone (1)");
        var clip = Assert.IsType<AudioClip>(r.Asset);
        Assert.Null(r.Error);
        Assert.Equal((1, 48000, 4800), (clip.Channels, clip.Frequency, clip.Frames));
        Assert.Equal("tone (1)", clip.Name);
    }

    [Fact]
    public void Another_kind_of_resource_loads_as_that_kind()
    {
        var r = LoadAndWait("Sounds/notes");
        Assert.IsType<TextResource>(r.Asset);
    }

    [Theory]
    [InlineData("Sounds/missing", "no such resource")]
    [InlineData("Sounds/broken", "broken")]
    [InlineData("Sounds/tone660", ".ogg clips are not supported")]
    [InlineData("Sounds/broken2", ".ogg clips are not supported")]
    [InlineData("../outside", "refused")]
    [InlineData("/etc/passwd", "refused")]
    public void Failed_load_finishes_without_asset_and_says_why(string path, string reason)
    {
        // A failed load still counts as done, so a caller that waits on IsDone does not hang and
        // must check Asset or Error. The intact and the damaged .ogg give the same reason, while
        // paths leading outside the root are refused.
        var r = LoadAndWait(path);
        Assert.Null(r.Asset);
        Assert.Contains(reason, r.Error);
    }
}
