/*
 * Drives a SoundManager through a SoundManagerRig, which supplies the clock, the loads and the
 * offline mixer, and checks how sound effects get, hold and give up their channels. A typical test
 * registers sounds, calls Ready so that their clips are already loaded, plays them through the Se
 * helper and advances time with Step or Run. It then reads channel state, clip reference counts or
 * the peak of the last mixed block. Tests about loading leave Ready out. xUnit builds a new
 * instance for each test case, so every case starts with its own rig and empty channels.
 */
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>Effects: the silence gate, the channel choice with stealing and stopSame, levels, delay, pitch, fades, failed loads.</summary>
public sealed class SoundManagerSeTests : IDisposable
{
    private readonly SoundManagerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private SoundManager M => _rig.Manager;

    /// <summary>
    /// The defaults give a one-shot at 0 dB with stopSame on, so a second call with the same name
    /// restarts its channel unless the test passes stopSame: false.
    /// </summary>
    private void Se(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f, float delay = 0f, bool native = false) =>
        M.PlaySe(name, volume, loop, stopSame, pitch, delay, native);

    /// <summary>
    /// The gate excludes its bound: -80 is dropped while -79 plays. The clip is loaded beforehand,
    /// so an accepted request is already Playing when the call returns and no step is needed.
    /// </summary>
    [Theory]
    [InlineData(-80f, false, false)]
    [InlineData(-79f, false, true)]
    [InlineData(-79f, true, false)]
    [InlineData(float.NegativeInfinity, false, false)]
    public void Request_at_or_below_silence_or_while_muted_is_dropped(float volume, bool muted, bool plays)
    {
        _rig.Sound("a", 1f);
        _rig.Ready("a");
        M.Muted = muted;
        Se("a", volume);
        Assert.Equal(plays, _rig.Se(0).Playing);
    }

    [Fact]
    public void Fifth_effect_replaces_the_channel_whose_sound_ends_soonest()
    {
        // After the 0.01 s step the sounds have about 0.99, 0.39, 1.99 and 0.79 s left, so "b" on
        // channel 1 ends first and "e" takes its place.
        foreach (var (n, len) in new[] { ("a", 1f), ("b", 0.4f), ("c", 2f), ("d", 0.8f), ("e", 1f) }) _rig.Sound(n, len);
        _rig.Ready("a", "b", "c", "d", "e");
        Se("a"); Se("b"); Se("c"); Se("d");
        _rig.Step(0.01f);
        Se("e");
        Assert.Equal(["a", "e", "c", "d"], Enumerable.Range(0, 4).Select(i => _rig.Se(i).ClipName));
        // The replaced sound lost its reference; the new one holds one.
        Assert.False(M.Clips!.Find("b")!.Referenced);
        Assert.True(M.Clips.Find("e")!.Referenced);
    }

    [Fact]
    public void Looping_effect_is_never_replaced_and_a_full_pool_of_loops_drops_the_request()
    {
        // "short" has the least time left but loops, so "x" must take channel 3, where "l2" plays
        // once. Replaying "l2" as a loop then fills that channel too, which leaves nothing for "y"
        // to replace.
        foreach (var n in new[] { "l0", "l1", "l2", "short", "x", "y" }) _rig.Sound(n, n == "short" ? 0.1f : 1f);
        _rig.Ready("l0", "l1", "l2", "short", "x", "y");
        Se("l0", loop: true); Se("short", loop: true); Se("l1", loop: true); Se("l2");
        Se("x");
        Assert.Equal(["l0", "short", "l1", "x"], Enumerable.Range(0, 4).Select(i => _rig.Se(i).ClipName));
        Se("l2", loop: true, stopSame: false);
        Assert.Equal("l2", _rig.Se(3).ClipName);
        Se("y");
        Assert.DoesNotContain("y", Enumerable.Range(0, 4).Select(i => _rig.Se(i).ClipName));
    }

    [Fact]
    public void Stop_same_restarts_the_same_channel_even_when_another_is_idle()
    {
        _rig.Sound("a", 1f);
        _rig.Sound("b", 1f);
        _rig.Ready("a", "b");
        Se("a"); Se("b");
        _rig.Run(0.2f);
        Assert.True(_rig.Se(0).Source.Time > 0.15f);
        Se("a");
        _rig.Step(0.01f);
        Assert.Equal(("a", "b"), (_rig.Se(0).ClipName, _rig.Se(1).ClipName));
        // One 0.01 s step after the restart the position is near 0.01 s; without a restart it
        // would be about 0.21 s.
        Assert.InRange(_rig.Se(0).Source.Time, 0.005f, 0.015f);
        Assert.False(_rig.Se(2).Busy);
        // The restart gives back the old hold on the clip as it takes the new one, so the count
        // stays at 1 instead of growing with each replay.
        Assert.Equal(1, M.Clips!.Find("a")!.ReferenceCount);
        Se("a", stopSame: false);
        Assert.Equal("a", _rig.Se(2).ClipName);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(-20f, -6f, 0f, false)]
    [InlineData(-20f, 0f, 6f, false)]
    [InlineData(-20f, -6f, 0f, true)]
    [InlineData(-20f, 0f, 0f, true)]
    public void Output_level_is_the_sum_of_request_se_and_master_volumes(float volume, float seVolume, float master, bool native)
    {
        // This test needs its own rig because SeVolume is set in the configure callback, which
        // runs before the manager's object becomes active.
        using var rig = new SoundManagerRig(m => m.SeVolume = seVolume);
        rig.Manager.MasterVolume = master;
        rig.Sound("a", 1f);
        rig.Ready("a");
        rig.Manager.PlaySe("a", volume, false, true, 1f, 0f, native);
        rig.Run(0.1f);
        Assert.Equal(native, rig.Se(0).NativeSource.IsValid);
        // Levels add in decibels: -20 - 6 + 0 = -26 dB is a factor of about 0.0501, so the 0.5
        // clip peaks near 0.0251.
        float expected = SoundManagerRig.ClipLevel * SoundManager.FromDecibel(volume + seVolume + master);
        Assert.Equal(expected, rig.LastBlockPeak, expected * 1e-4f);
    }

    [Fact]
    public void Delayed_effect_starts_after_its_delay()
    {
        _rig.Sound("a", 1f);
        _rig.Ready("a");
        Se("a", delay: 0.5f);
        Assert.True(_rig.Se(0).Busy);
        _rig.Run(0.49f);
        Assert.False(_rig.Se(0).Playing);
        Assert.Equal(0f, _rig.LastBlockPeak);
        // The delay is checked before the step is taken off, so the start falls on the first
        // update after the delay has run out.
        _rig.Run(0.04f);
        Assert.True(_rig.Se(0).Playing);
    }

    [Fact]
    public void Pitch_shortens_the_sound_and_the_channel_frees_when_it_ends()
    {
        _rig.Sound("a", 1f);
        _rig.Ready("a");
        // At double pitch the 1 s clip lasts 0.5 s, so it still plays at 0.45 s and has ended by
        // 0.55 s.
        Se("a", pitch: 2f);
        _rig.Run(0.45f);
        Assert.True(_rig.Se(0).Playing);
        _rig.Run(0.1f);
        Assert.False(_rig.Se(0).Busy);
        Assert.False(M.Clips!.Find("a")!.Referenced);
    }

    [Fact]
    public void Stop_se_fades_to_silence_over_its_duration_then_frees_the_channel()
    {
        _rig.Sound("a", 5f);
        _rig.Ready("a");
        Se("a", -10f);
        _rig.Step(0.01f);
        M.StopSe("a", 0.5f);
        _rig.Run(0.25f);
        // The fade is linear in decibels from -10 down to -80, so halfway it stands at -45. One
        // 0.01 s step moves it 1.4 dB, so the tolerance of 0.5 would catch a fade that is one
        // update off.
        Assert.Equal(-10f - 70f * 0.5f, _rig.Se(0).FadedVolume, 0.5f);
        _rig.Run(0.26f);
        Assert.False(_rig.Se(0).Busy);
    }

    [Fact]
    public void Stop_all_loop_se_stops_only_looping_effects()
    {
        _rig.Sound("loop", 1f);
        _rig.Sound("once", 1f);
        // Without Ready neither sound has started, yet both channels are Busy from the request on,
        // and the stop calls free them at once without an update.
        Se("loop", loop: true);
        Se("once");
        M.StopAllLoopSe();
        Assert.Equal((false, true), (_rig.Se(0).Busy, _rig.Se(1).Busy));
        M.StopAllSe();
        Assert.False(_rig.Se(1).Busy);
    }

    [Theory]
    [InlineData("missing", "can't load asset name=missing")]
    [InlineData("text", "the asset is not AudioClip type=TextResource")]
    public void Failed_load_logs_one_error_and_leaves_the_channel_idle(string name, string message)
    {
        _rig.OtherAsset("text", new TextResource("text", "{}"));
        Se(name);
        _rig.Run(0.05f);
        Assert.Single(_rig.Logged, l => l.Type >= LogType.Error);
        Assert.Contains(message, _rig.Logged.Single(l => l.Type >= LogType.Error).Text);
        Assert.False(_rig.Se(0).Busy);
        Assert.Equal(1, M.Clips!.Find(name)!.ReferenceCount);
        // A failed clip stays cached and further requests for it are ignored.
        Se(name);
        _rig.Run(0.05f);
        Assert.False(_rig.Se(0).Busy);
        Assert.Single(_rig.Requested, name);
        Assert.Single(_rig.Logged, l => l.Type >= LogType.Error);
    }

    [Fact]
    public void First_request_of_a_sound_starts_at_the_update_after_its_load()
    {
        // A load time of 0 completes the request inside the loader call, but the channel starts
        // only when an update takes up the result.
        _rig.Sound("a", 1f);
        Se("a");
        Assert.True(_rig.Se(0).Busy);
        Assert.False(_rig.Se(0).Playing);
        _rig.Step(0.01f);
        Assert.True(_rig.Se(0).Playing);
    }

    [Fact]
    public void Effect_waits_for_its_load_then_plays()
    {
        _rig.Sound("slow", 1f, loadTime: 0.1f);
        Se("slow");
        Assert.True(M.IsClipLoading("slow"));
        Assert.True(M.IsAnyClipLoading(["other", "slow"]));
        _rig.Run(0.05f);
        Assert.False(_rig.Se(0).Playing);
        Assert.True(_rig.Se(0).Busy);
        _rig.Run(0.06f);
        Assert.True(_rig.Se(0).Playing);
        Assert.False(M.IsClipLoading("slow"));
    }

    /// <summary>
    /// Zero and negative inputs have no logarithm and give -float.MaxValue, a finite number,
    /// instead of negative infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -3.4028235e38f)]
    [InlineData(-1f, -3.4028235e38f)]
    [InlineData(0.1f, -20f)]
    [InlineData(10f, 20f)]
    public void To_decibel_takes_twenty_log_ten_or_the_most_negative_float(float value, float db) =>
        Assert.Equal(db, SoundManager.ToDecibel(value), 1e-4f);

    /// <summary>
    /// The tolerance scales with the value, so the -80 dB row is checked as strictly as the others;
    /// it gives 1e-4, not zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.9952623f)]
    [InlineData(-80f, 1e-4f)]
    public void From_decibel_is_ten_to_the_level_over_twenty(float db, float value) =>
        Assert.Equal(value, SoundManager.FromDecibel(db), value * 1e-5f);
}
