/*
 * Drives SoundManager's music calls on a rig whose time moves only when a test runs or steps it,
 * so states can be checked just before and just after a fade boundary. Two channels take turns:
 * new music goes to the next one while the old fades out on the other. Fades are linear in
 * decibels between the music's level and silence at −80 dB. The constructor readies A and B
 * beforehand, so loading time does not shift the measured moments.
 */
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>Music: the switch with fade-out, overlap and fade-in, ignoreSame, stopping, reserving.</summary>
public sealed class SoundManagerBgmTests : IDisposable
{
    private readonly SoundManagerRig _rig = new();

    public SoundManagerBgmTests()
    {
        _rig.Sound("A", 10f);
        _rig.Sound("B", 10f);
        _rig.Ready("A", "B");
    }

    public void Dispose() => _rig.Dispose();

    private SoundManager M => _rig.Manager;

    // The game controller's call.
    private void Game(string name) => M.PlayBgm(name, -24f, true, 0.5f, 0f, 0f, true);

    [Fact]
    public void First_music_starts_at_once_at_its_level()
    {
        Game("A");
        Assert.True(M.BgmPlaying);
        Assert.Equal("A", M.BgmName);
        Assert.True(M.BgmLooping);
        Assert.Equal(-24f, _rig.Bgm(0).Volume);
        _rig.Step(0.02f);
        // The rendered peak is the clip's level times 10^(−24/20) ≈ 0.063, which shows that the
        // volume reaches the output and not just the channel's property.
        Assert.Equal(SoundManagerRig.ClipLevel * SoundManager.FromDecibel(-24f), _rig.LastBlockPeak, 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Same_music_again_does_nothing_while_loading_or_playing(bool loading)
    {
        // With a 1 s load the 0.02 s step leaves L loading; with none it is already playing, so
        // the second request meets both states.
        _rig.Sound("L", 10f, loadTime: loading ? 1f : 0f);
        Game("L");
        _rig.Step(0.02f);
        Assert.Equal(loading, M.IsClipLoading("L"));
        Assert.Equal(!loading, M.BgmPlaying);
        int next = M.NextBgmChannelIndex;
        Game("L");
        // An unchanged index shows that the repeated request did not swap channels.
        Assert.Equal(next, M.NextBgmChannelIndex);
        Assert.Equal("L", M.BgmName);
        Assert.False(_rig.Bgm(1).Busy);
    }

    [Fact]
    public void Switch_fades_the_old_music_at112_db_per_second_then_starts_the_new()
    {
        Game("A");
        _rig.Run(0.1f);
        Game("B");
        Assert.Equal("B", M.BgmName);
        _rig.Run(0.25f);
        // From −24 to −80 dB is 56 dB, in 0.5 s 112 dB per second; after 0.25 s the old music is
        // at −52 dB.
        Assert.Equal(-24f - 112f * 0.25f, _rig.Bgm(0).FadedVolume, 0.01f);
        Assert.False(_rig.Bgm(1).Playing);
        // Now 0.49 s into the fade, just short of its end; the next 0.04 s crosses it, which frees
        // channel 0 and starts B.
        _rig.Run(0.24f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.False(_rig.Bgm(1).Playing);
        _rig.Run(0.04f);
        Assert.False(_rig.Bgm(0).Busy);
        Assert.True(_rig.Bgm(1).Playing);
        // The finished channel must let go of its clip, or the cache could not evict it.
        Assert.False(M.Clips!.Find("A")!.Referenced);
    }

    [Fact]
    public void Overlap_starts_the_new_music_while_the_old_is_still_fading()
    {
        Game("A");
        _rig.Run(0.1f);
        M.PlayBgm("B", -24f, true, 0.5f, 0f, 0.2f, true);
        // The new music is due at fade minus overlap, 0.5 − 0.2 = 0.3 s: it is silent at 0.29 s
        // and playing at 0.33 s.
        _rig.Run(0.29f);
        Assert.False(_rig.Bgm(1).Playing);
        _rig.Run(0.04f);
        Assert.True(_rig.Bgm(1).Playing);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.Equal(-24f - 112f * 0.33f, _rig.Bgm(0).FadedVolume, 0.01f);
    }

    [Fact]
    public void Overlap_longer_than_the_fade_starts_the_new_music_at_once()
    {
        Game("A");
        _rig.Step(0.01f);
        M.PlayBgm("B", -24f, true, 0.5f, 0f, 1f, true);
        // Checked before any step: the wait, 0.5 − 1 s, is negative, so the start may not depend
        // on an update.
        Assert.True(_rig.Bgm(1).Playing);
    }

    [Fact]
    public void Fade_in_rises_twenty_eight_db_per_second_and_holds()
    {
        M.PlayBgm("A", -24f, true, 0f, 2f, 0f, true);
        Assert.Equal(-80f, _rig.Bgm(0).FadedVolume);
        _rig.Run(1f);
        Assert.Equal(-52f, _rig.Bgm(0).FadedVolume, 0.01f);
        _rig.Run(1.5f);
        // Compared without tolerance: 2.5 s is past the 2 s fade, and a rise that did not stop at
        // its target would have reached −10 dB.
        Assert.Equal(-24f, _rig.Bgm(0).FadedVolume);
        Assert.Equal(SoundManagerRig.ClipLevel * SoundManager.FromDecibel(-24f), _rig.LastBlockPeak, 1e-5f);
    }

    [Fact]
    public void Stop_bgm_swaps_channels_so_the_same_music_can_start_again()
    {
        Game("A");
        _rig.Run(0.1f);
        M.StopBgm(0.5f);
        // The name is cleared at once, though the fading channel still counts as playing.
        Assert.Null(M.BgmName);
        Assert.True(M.BgmPlaying);
        // The next channel is the one fading out: the music restarts on it, at full level.
        Game("A");
        Assert.Equal("A", M.BgmName);
        Assert.Equal(0f, _rig.Bgm(0).FadeSpeed);
        // Longer than the cancelled 0.5 s fade, so a stop left pending would show up here.
        _rig.Run(0.6f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.Equal(-24f, _rig.Bgm(0).FadedVolume);
        Assert.False(_rig.Bgm(1).Busy);
    }

    [Fact]
    public void Stop_bgm_without_fade_stops_at_the_next_update_even_of_zero_seconds()
    {
        Game("A");
        _rig.Run(0.1f);
        M.StopBgm(0f);
        M.ManualUpdate(0f);
        Assert.False(M.BgmPlaying);
        Assert.False(_rig.Bgm(0).Busy);
    }

    [Fact]
    public void Reserved_music_waits_silently_for_the_current_one_to_end()
    {
        _rig.Sound("A1", 1f);
        _rig.Ready("A1");
        M.PlayBgm("A1", -24f, false, 0.5f, 0f, 0f, true);
        _rig.Run(0.2f);
        M.ReserveBgm("B", -24f, true, 0f, true);
        Assert.True(M.BgmReserved);
        Assert.True(_rig.Bgm(1).Paused);
        // A1 lasts 1 s and does not loop: at 0.9 s it still plays, at 1.1 s it has ended.
        _rig.Run(0.7f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.False(_rig.Bgm(1).Playing);
        _rig.Run(0.2f);
        Assert.False(_rig.Bgm(0).Busy);
        Assert.False(M.BgmReserved);
        _rig.Step(0.01f);
        Assert.True(_rig.Bgm(1).Playing);
        Assert.Equal("B", M.BgmName);
    }

    [Fact]
    public void Music_below_silence_or_while_muted_is_ignored_but_stop_still_works()
    {
        // −80 dB is itself the silence level, so the request takes no channel.
        M.PlayBgm("A", -80f, true, 0.5f, 0f, 0f, true);
        Assert.False(_rig.Bgm(0).Busy);
        Game("A");
        M.Muted = true;
        Game("B");
        Assert.Equal("A", M.BgmName);
        M.StopBgm(0f);
        _rig.Step(0.01f);
        Assert.False(M.BgmPlaying);
    }
}
