/*
 * Sets the gain on the shared AudioMixer and checks the rendered mix, then checks that Reset
 * leaves the gain alone. Because Reset keeps it, Dispose must set it back to 1 or later tests
 * would run at a changed level.
 */
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The player's volume and mute act on the whole mix, and a reset of the sounds keeps them.</summary>
public sealed class MasterGainTests : IDisposable
{
    private readonly OfflineAudio _audio = new();

    public void Dispose()
    {
        AudioMixer.Shared.MasterGain = 1f;
        _audio.Dispose();
    }

    /// <summary>
    /// NaN and 3 both act as a gain of 1, so the 0.2 signal comes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0.2f)]
    [InlineData(3f, 0.2f)]
    public void The_master_gain_scales_every_sample(float gain, float expected)
    {
        var s = OfflineAudio.NewSource();
        s.Filter = (data, ch) => data.Fill(0.2f);
        // Set before anything is rendered, so the very first sample must already have the new
        // gain.
        AudioMixer.Shared.MasterGain = gain;
        _audio.Advance(0.01f);
        Assert.All(_audio.Samples.ToArray(), x => Assert.Equal(expected, x, 1e-6f));
    }

    [Fact]
    public void Resetting_the_mixer_keeps_the_players_gain()
    {
        AudioMixer.Shared.MasterGain = 0.3f;
        AudioMixer.Shared.Reset();
        Assert.Equal(0.3f, AudioMixer.Shared.MasterGain);
    }
}
