using Doubleroll.Engine.Audio;
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// What the listener hears of the music's level: a fade moves smoothly instead of in a step per
/// frame (1.87 dB each at 60 frames a second), and the music follows the master and music
/// volumes and the output's mute while it plays.
/// </summary>
public sealed class MusicLevelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly SoundManagerRig _rig = new();
    private readonly List<float> _heard = new();

    public MusicLevelTests()
    {
        _rig.Sound("A", 10f);
        _rig.Ready("A");
        AudioDevice.Renderer!.Observer = (block, ch) => _heard.AddRange(block.ToArray());
    }

    public void Dispose()
    {
        AudioDevice.Muted = false;
        AudioDevice.MasterVolume = 1f;
        _rig.Dispose();
    }

    private SoundManager M => _rig.Manager;

    private static float Level(float db) => SoundManagerRig.ClipLevel * SoundManager.FromDecibel(db);

    [Fact]
    public void Fade_out_has_no_steps()
    {
        M.PlayBgm("A", -24f, true, 0.5f, 0f, 0f, true);
        _rig.Run(0.2f, Frame);
        _heard.Clear();
        M.StopBgm(0.5f);
        _rig.Run(0.7f, Frame);
        float largest = 0f;
        for (int k = 2; k < _heard.Count; k += 2) largest = Math.Max(largest, MathF.Abs(_heard[k] - _heard[k - 2]));
        // One frame's fall at the start, 0.5 × (10^(−24/20) − 10^(−25.87/20)), is 0.006: spread over
        // 10 ms it is 1.3e-5 a sample. The stop at the silence level (−80 dB) drops the last 5e-5.
        Assert.True(largest < 1e-4f, $"a step of {largest}");
        Assert.Equal(Level(-24f), _heard[0], 1e-4f);
        Assert.Equal(0f, _heard[^1]);
    }

    public static TheoryData<string, Action<SoundManager>, float> Changes => new()
    {
        { "master volume", m => m.MasterVolume = -6f, Level(-30f) },
        { "music volume", m => m.BgmVolume = -12f, Level(-36f) },
        { "output muted", _ => AudioDevice.Muted = true, 0f },
        { "output volume", _ => AudioDevice.MasterVolume = 0.5f, 0.5f * Level(-24f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Playing_music_follows_the_volumes(string name, Action<SoundManager> change, float expected)
    {
        M.PlayBgm("A", -24f, true, 0.5f, 0f, 0f, true);
        _rig.Run(0.1f, Frame);
        change(M);
        _rig.Run(0.1f, Frame);
        Assert.True(Math.Abs(_heard[^1] - expected) < 1e-5f, $"{name}: {_heard[^1]} instead of {expected}");
        Assert.True(M.BgmPlaying, name);
    }
}
