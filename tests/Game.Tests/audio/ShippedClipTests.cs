using System.Text.Json;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// Every clip shipped under content/Sounds, read from the files: effects open without a click and
/// end in a fade to silence (they were cut off while still sounding: the trap pop on a step of
/// 0.025, the fanfare at −25 dBFS); the sound cache holds the whole set, so nothing the game
/// plays is evicted and loaded again.
/// </summary>
public sealed class ShippedClipTests : IDisposable
{
    private static readonly string SoundsFolder = Path.Combine(TestContent.Root, "Sounds");
    private readonly string _previousRoot = Resources.Root;

    public ShippedClipTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        Resources.Root = TestContent.Root;
    }

    public void Dispose() => Resources.Root = _previousRoot;

    // Music loops: its ends meet each other (its seam is tested with the music).
    private static bool IsMusic(string name) => Path.GetFileName(name).StartsWith("bgm_", StringComparison.Ordinal);

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(SoundsFolder, "*.wav", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(SoundsFolder, f);
            if (!IsMusic(name)) d.Add(name);
        }
        return d;
    }

    private static float[] Mono(string name)
    {
        var r = AudioClip.LoadAsync("Sounds/" + Path.ChangeExtension(name, null).Replace('\\', '/'));
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        var clip = Assert.IsType<AudioClip>(r.Asset);
        var data = new float[clip.Frames * clip.Channels];
        clip.GetData(data);
        return clip.Channels == 1 ? data : data.Where((_, i) => i % clip.Channels == 0).ToArray();
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_opens_without_a_click_and_fades_to_silence(string name)
    {
        var x = Mono(name);
        const int ms = 48;
        Assert.True(MathF.Abs(x[0]) <= 0.001f, $"{name} opens at {x[0]}");
        // The first samples rise from zero, not in a jump.
        for (int k = 1; k < ms / 4; k++)
            Assert.True(MathF.Abs(x[k]) <= 0.02f * k, $"{name}: sample {k} is {x[k]}");
        Assert.True(MathF.Abs(x[^1]) <= 0.001f, $"{name} ends at {x[^1]}");
        float tail = AudioTestContent.Peak(x.AsSpan(x.Length - 5 * ms));
        Assert.True(tail <= 0.002f, $"{name}: its last 5 ms still reach {tail}");
    }

    [Fact]
    public void Music_loops_without_a_seam_at_an_even_level()
    {
        var x = Mono("bgm_rolling.wav");
        var clip = AudioClip.LoadAsync("Sounds/bgm_rolling");
        while (!clip.IsDone) Thread.Sleep(1);
        int rate = ((AudioClip)clip.Asset!).Frequency;
        Assert.InRange(x.Length / (double)rate, 30.0, 60.0);
        // The jump from the last sample to the first is no bigger than the music's ordinary steps.
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        float seam = MathF.Abs(x[0] - x[^1]);
        Assert.True(seam <= steps[steps.Length * 9 / 10], $"seam {seam}, 90 % of steps below {steps[steps.Length * 9 / 10]}");
        // No silence, no loud passage: every 2.5 s stays within 3 dB of the whole; no DC, no clipping.
        double whole = AudioTestContent.Rms(x);
        int part = rate * 5 / 2;
        for (int i = 0; i + part <= x.Length; i += part)
        {
            double db = 20 * Math.Log10(AudioTestContent.Rms(x.AsSpan(i, part)) / whole);
            Assert.True(Math.Abs(db) <= 3, $"{i / (double)rate:0.0} s: {db:+0.0;-0.0} dB");
        }
        Assert.True(Math.Abs(x.Average()) < 0.002, $"DC {x.Average()}");
        Assert.InRange(AudioTestContent.Peak(x), 0.3f, 0.9f);
    }

    [Fact]
    public void The_sound_cache_holds_every_shipped_clip()
    {
        int shipped = Directory.EnumerateFiles(SoundsFolder, "*.wav", SearchOption.AllDirectories).Count();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.Root, "Prefabs", "CoreServices.prefab.json")));
        var manager = Descendants(doc.RootElement).First(e => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("type", out var t) && t.GetString() == "SoundManager");
        Assert.True(manager.GetProperty("clipCacheSize").GetInt32() >= shipped, $"{shipped} clips, cache of {manager.GetProperty("clipCacheSize")}");
    }

    private static IEnumerable<JsonElement> Descendants(JsonElement e)
    {
        yield return e;
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
                foreach (var d in Descendants(p.Value)) yield return d;
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var i in e.EnumerateArray())
                foreach (var d in Descendants(i)) yield return d;
    }
}
