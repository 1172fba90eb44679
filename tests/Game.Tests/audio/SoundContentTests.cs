/*
 * Loads the generated clips through the real AudioClip loader and measures their samples. The name
 * builders list the pop families in pitch order, Load waits for a clip, and PitchBetween reads its
 * frequency over a time window, so the family tests need only compare neighbours. The last test
 * sends one clip through a SoundManager as well. Resources.Root is shared static state: the
 * constructor points it at the test content and Dispose puts the old value back.
 */
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// The generated clips under content/Sounds: every name the game plays loads, the merge family
/// rises and the collide family falls with its postfix, the music loops without a jump.
/// </summary>
public sealed class SoundContentTests : IDisposable
{
    private const string Folder = "Sounds";
    /// <summary>
    /// Ordered from lowest to highest pitch; the rising test divides neighbours, so a postfix out
    /// of place would fail it.
    /// </summary>
    private static readonly string[] MergePostfixes = ["_m5", "_m4", "_m3", "_m2", "_m1", "", "_p1", "_p2", "_p3", "_p4"];
    private readonly string _previousRoot = Resources.Root;

    public SoundContentTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        Resources.Root = TestContent.Root;
    }

    public void Dispose() => Resources.Root = _previousRoot;

    private static IEnumerable<string> MergeNames() => MergePostfixes.Select(p => "ForNative/Pop (6)" + p);

    // From the smallest pair to the largest: _p10 … _p1, the plain name, _m1 … _m10.
    private static IEnumerable<string> CollideNames() =>
        Enumerable.Range(0, 21).Select(c => "ForNative/Pop (4)" + (c < 10 ? "_p" + (10 - c) : c == 10 ? "" : "_m" + (c - 10)));

    public static TheoryData<string> EveryName()
    {
        var d = new TheoryData<string>();
        foreach (var n in MergeNames().Concat(CollideNames())) d.Add(n);
        foreach (var n in new[] { "ForNative/footstep_water_splash_med_wading_07", "ForNative/ui_menu_popup_03", "ForNative/car_goal", "level_complete", "bgm_rolling" })
            d.Add(n);
        return d;
    }

    private static AudioClip Load(string name)
    {
        var r = AudioClip.LoadAsync(Folder + "/" + name);
        // A load that hangs ends after 30 s with no asset, and the type check below then fails
        // instead of the run blocking.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        return Assert.IsType<AudioClip>(r.Asset);
    }

    private static double PitchBetween(AudioClip clip, float from, float to)
    {
        var data = new float[clip.Frames * clip.Channels];
        clip.GetData(data);
        // Seconds become frames here, and frames become interleaved samples in the slice: at 48000
        // Hz, 0.06 to 0.15 s is frames 2880 to 7200.
        int a = (int)(from * clip.Frequency), b = (int)(to * clip.Frequency);
        return AudioTestContent.ZeroCrossingHz(data.AsSpan(a * clip.Channels, (b - a) * clip.Channels), clip.Channels, clip.Frequency);
    }

    [Theory]
    [MemberData(nameof(EveryName))]
    public void Every_sound_the_game_names_loads_and_is_heard_without_clipping(string name)
    {
        var clip = Load(name);
        var data = new float[clip.Frames * clip.Channels];
        clip.GetData(data);
        // The music loop is the longest (30 to 60 s).
        Assert.InRange(clip.Length, 0.1f, 60f);
        // The lower bound catches a silent or very faint clip, the upper one keeps a margin below
        // full scale.
        Assert.InRange(AudioTestContent.Peak(data), 0.3f, 0.95f);
    }

    [Fact]
    public void Merge_pops_rise_by_two_semitones_per_postfix_step()
    {
        var pitches = MergeNames().Select(n => PitchBetween(Load(n), 0.06f, 0.15f)).ToArray();
        // Two semitones are a ratio of 2^(2/12) ≈ 1.122; with 0.02 allowed, a step of one (1.059)
        // or three (1.189) fails.
        for (int i = 1; i < pitches.Length; i++)
            Assert.Equal(Math.Pow(2, 2 / 12.0), pitches[i] / pitches[i - 1], 0.02);
    }

    [Fact]
    public void Collide_knocks_fall_by_one_semitone_from_p10_to_m10()
    {
        var pitches = CollideNames().Select(n => PitchBetween(Load(n), 0.025f, 0.08f)).ToArray();
        // One semitone down is 2^(−1/12) ≈ 0.944, so a repeated pitch (1.0) falls outside the 0.02
        // allowed.
        for (int i = 1; i < pitches.Length; i++)
            Assert.Equal(Math.Pow(2, -1 / 12.0), pitches[i] / pitches[i - 1], 0.02);
    }

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var clip = Load("bgm_rolling");
        // Holds one value per frame, so neighbouring entries are successive moments only while the
        // loop is mono.
        var data = new float[clip.Frames];
        clip.GetData(data);
        float largestStep = 0f;
        for (int i = 1; i < data.Length; i++) largestStep = Math.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
        Assert.True(MathF.Abs(data[0] - data[^1]) <= largestStep);
    }

    [Fact]
    public void Sound_manager_plays_a_generated_clip_through_the_real_loader()
    {
        using var rig = new SoundManagerRig(m => m.AssetRootPath = Folder);
        // Replaces the rig's loader, so loading now takes real time: the loop below sleeps for the
        // loader and steps the manager so that it notices the finished clip.
        rig.Manager.Loader = AudioClip.LoadAsync;
        rig.Manager.PlaySe("ForNative/Pop (6)", 0f, false, true, 1f, 0f, false);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!rig.Se(0).Playing && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            rig.Step(0.001f);
        }
        rig.Run(0.05f);
        Assert.True(rig.Se(0).Playing);
        Assert.True(rig.LastBlockPeak > 0.1f);
        // The cache finds the clip by its full name, while the clip's own name is just the last
        // path segment.
        Assert.Equal("Pop (6)", rig.Manager.Clips!.Find("ForNative/Pop (6)")!.LoadedClip!.Name);
    }
}
