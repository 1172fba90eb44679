/*
 * Checks how the sound manager plays music on two channels, one taking over from the other. The
 * rig supplies made-up clips and advances time in steps, so fades can be compared with exact
 * decibel values at chosen moments. A switch fades the old channel toward the -80 dB floor and
 * starts the new music when that fade ends, or earlier by the overlap. Stopping and reserving use
 * the same pair of channels, which is why the tests look at channels 0 and 1 directly as well as
 * at the manager's own state.
 */
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>Music: the switch with fade-out, overlap and fade-in, ignoreSame, stopping, reserving.</summary>
public sealed class SoundManagerBgmTests : IDisposable
{
    private readonly SoundManagerRig _rig = new();

    public SoundManagerBgmTests()
    {
        // Both clips last 10 s and are made ready here, so that loading does not delay the moments
        // the tests measure.
        _rig.Sound("A", 10f);
        _rig.Sound("B", 10f);
        _rig.Ready("A", "B");
    }

    public void Dispose() => _rig.Dispose();

    private SoundManager M => _rig.Manager;

    // The game controller's call.
    private void Game(string name) => M.PlayBgm(name, -24f, true, 0.5f, 0f, 0f, true);

    [Fact]
    public void FirstMusicStartsAtOnceAtItsLevel()
    {
        Game("A");
        Assert.True(M.BgmPlaying);
        Assert.Equal("A", M.BgmName);
        Assert.True(M.BgmLooping);
        Assert.Equal(-24f, _rig.Bgm(0).Volume);
        _rig.Step(0.02f);
        // The level is in decibels but the output is linear, so the expected peak is the clip's
        // own level times the gain for -24 dB, about 0.063.
        Assert.Equal(SoundManagerRig.ClipLevel * SoundManager.FromDecibel(-24f), _rig.LastBlockPeak, 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SameMusicAgainDoesNothingWhileLoadingOrPlaying(bool loading)
    {
        // With a load time of 1 s the clip is still loading after the 0.02 s step, so the repeated
        // call is tried both before and after playback has begun.
        _rig.Sound("L", 10f, loadTime: loading ? 1f : 0f);
        Game("L");
        _rig.Step(0.02f);
        Assert.Equal(loading, M.IsClipLoading("L"));
        Assert.Equal(!loading, M.BgmPlaying);
        // A call that was carried out would move on to the other channel; an unchanged index shows
        // that the repeat was dropped early.
        int next = M.NextBgmChannelIndex;
        Game("L");
        Assert.Equal(next, M.NextBgmChannelIndex);
        Assert.Equal("L", M.BgmName);
        Assert.False(_rig.Bgm(1).Busy);
    }

    [Fact]
    public void SwitchFadesTheOldMusicAt112DbPerSecondThenStartsTheNew()
    {
        Game("A");
        _rig.Run(0.1f);
        Game("B");
        Assert.Equal("B", M.BgmName);
        _rig.Run(0.25f);
        // The way from -24 to -80 is 56 dB, and covering it in 0.5 s gives 112 dB per second: -52
        // dB after 0.25 s.
        Assert.Equal(-24f - 112f * 0.25f, _rig.Bgm(0).FadedVolume, 0.01f);
        Assert.False(_rig.Bgm(1).Playing);
        // 0.49 s after the switch the old music is still just above the floor; the next run takes
        // it to 0.53 s, past the end of the fade.
        _rig.Run(0.24f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.False(_rig.Bgm(1).Playing);
        _rig.Run(0.04f);
        Assert.False(_rig.Bgm(0).Busy);
        Assert.True(_rig.Bgm(1).Playing);
        // Once the channel is free it must let go of its clip.
        Assert.False(M.Clips!.Find("A")!.Referenced);
    }

    [Fact]
    public void OverlapStartsTheNewMusicWhileTheOldIsStillFading()
    {
        Game("A");
        _rig.Run(0.1f);
        M.PlayBgm("B", -24f, true, 0.5f, 0f, 0.2f, true);
        // The new music is due at 0.5 - 0.2 = 0.3 s, so it is silent at 0.29 s, and at 0.33 s both
        // channels play.
        _rig.Run(0.29f);
        Assert.False(_rig.Bgm(1).Playing);
        _rig.Run(0.04f);
        Assert.True(_rig.Bgm(1).Playing);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.Equal(-24f - 112f * 0.33f, _rig.Bgm(0).FadedVolume, 0.01f);
    }

    [Fact]
    public void OverlapLongerThanTheFadeStartsTheNewMusicAtOnce()
    {
        Game("A");
        _rig.Step(0.01f);
        M.PlayBgm("B", -24f, true, 0.5f, 0f, 1f, true);
        // Checked with no step in between: an overlap of 1 s exceeds the 0.5 s fade, which leaves
        // nothing to wait for.
        Assert.True(_rig.Bgm(1).Playing);
    }

    [Fact]
    public void FadeInRisesTwentyEightDbPerSecondAndHolds()
    {
        M.PlayBgm("A", -24f, true, 0f, 2f, 0f, true);
        // The fade-in begins at the floor within the call itself. It climbs 56 dB in 2 s, so it
        // reaches -52 dB after 1 s and stays at -24 dB when time runs past the end.
        Assert.Equal(-80f, _rig.Bgm(0).FadedVolume);
        _rig.Run(1f);
        Assert.Equal(-52f, _rig.Bgm(0).FadedVolume, 0.01f);
        _rig.Run(1.5f);
        Assert.Equal(-24f, _rig.Bgm(0).FadedVolume);
        Assert.Equal(SoundManagerRig.ClipLevel * SoundManager.FromDecibel(-24f), _rig.LastBlockPeak, 1e-5f);
    }

    [Fact]
    public void StopBgmSwapsChannelsSoTheSameMusicCanStartAgain()
    {
        Game("A");
        _rig.Run(0.1f);
        M.StopBgm(0.5f);
        // The name is cleared at once although the sound is still fading. That is what lets the
        // same music be asked for again without being taken for a repeat.
        Assert.Null(M.BgmName);
        Assert.True(M.BgmPlaying);
        // The next channel is the one fading out: the music restarts on it, at full level.
        Game("A");
        Assert.Equal("A", M.BgmName);
        Assert.Equal(0f, _rig.Bgm(0).FadeSpeed);
        // Longer than the 0.5 s fade: if the old fade were still running, the restarted music
        // would be silent by now.
        _rig.Run(0.6f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.Equal(-24f, _rig.Bgm(0).FadedVolume);
        Assert.False(_rig.Bgm(1).Busy);
    }

    [Fact]
    public void StopBgmWithoutFadeStopsAtTheNextUpdateEvenOfZeroSeconds()
    {
        Game("A");
        _rig.Run(0.1f);
        M.StopBgm(0f);
        // The stop is carried out by an update, not by the call, but the update need not let any
        // time pass.
        M.ManualUpdate(0f);
        Assert.False(M.BgmPlaying);
        Assert.False(_rig.Bgm(0).Busy);
    }

    [Fact]
    public void ReservedMusicWaitsSilentlyForTheCurrentOneToEnd()
    {
        // Played without looping, because the reserved music waits for this clip to end by itself.
        _rig.Sound("A1", 1f);
        _rig.Ready("A1");
        M.PlayBgm("A1", -24f, false, 0.5f, 0f, 0f, true);
        _rig.Run(0.2f);
        M.ReserveBgm("B", -24f, true, 0f, true);
        Assert.True(M.BgmReserved);
        Assert.True(_rig.Bgm(1).Paused);
        _rig.Run(0.7f);
        Assert.True(_rig.Bgm(0).Playing);
        Assert.False(_rig.Bgm(1).Playing);
        // Brings the total to 1.1 s, past the 1 s clip. The reservation is then used up, and one
        // more step is allowed before the new music is heard.
        _rig.Run(0.2f);
        Assert.False(_rig.Bgm(0).Busy);
        Assert.False(M.BgmReserved);
        _rig.Step(0.01f);
        Assert.True(_rig.Bgm(1).Playing);
        Assert.Equal("B", M.BgmName);
    }

    [Fact]
    public void MusicBelowSilenceOrWhileMutedIsIgnoredButStopStillWorks()
    {
        // -80 dB counts as silence, so the request does not even occupy a channel.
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
