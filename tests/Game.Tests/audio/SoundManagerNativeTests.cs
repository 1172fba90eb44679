using Doubleroll.Engine.Audio;
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>
/// Effects through the low-latency voice pool: a channel whose sound has ended cannot stop the
/// sound that now plays on its old voice; the voice plays at the pitch asked for; sounds evicted
/// from the cache free the pool's copies.
/// </summary>
public sealed class SoundManagerNativeTests : IDisposable
{
    private SoundManagerRig? _rig;

    public void Dispose() => _rig?.Dispose();

    private SoundManagerRig Rig(Action<SoundManager>? configure = null) => _rig = new SoundManagerRig(configure);

    [Fact]
    public void Stopping_an_ended_effect_leaves_the_effect_now_on_its_voice_alone()
    {
        // One voice, so the second effect gets the first one's voice.
        var rig = Rig(_ => VoicePool.Initialize(1));
        rig.Sound("short", 0.05f);
        rig.Sound("long", 2f);
        rig.Ready("short", "long");
        rig.Manager.PlaySe("short", 0f, false, true, 1f, 0f, true);
        rig.Run(0.1f);
        rig.Manager.PlaySe("long", 0f, false, true, 1f, 0f, true);
        rig.Step(0.01f);
        Assert.Equal(rig.Se(0).NativeSource.Index, rig.Se(1).NativeSource.Index);
        rig.Manager.StopSe("short", 0f);
        rig.Run(0.1f);
        Assert.True(rig.Se(1).Playing);
        Assert.Equal(SoundManagerRig.ClipLevel, rig.LastBlockPeak, 1e-5f);
    }

    [Theory]
    [InlineData(0.925f, true)]
    [InlineData(0.925f, false)]
    [InlineData(1.1f, true)]
    public void Effect_sounds_at_the_asked_pitch(float pitch, bool native)
    {
        var rig = Rig();
        rig.OtherAsset("knock", Tone(523.25f));
        rig.Ready("knock");
        var heard = new List<float>();
        AudioDevice.Renderer!.Observer = (block, ch) => heard.AddRange(block.ToArray());
        rig.Manager.PlaySe("knock", 0f, false, true, pitch, 0f, native);
        Assert.Equal(native, rig.Se(0).NativeSource.IsValid);
        rig.Run(0.3f);
        Assert.Equal(523.25 * pitch, AudioTestContent.ZeroCrossingHz(heard.ToArray(), 2, 48000), 0.05);
    }

    [Fact]
    public void Evicted_sounds_free_their_voice_pool_copies()
    {
        var rig = Rig(m => m.ClipCacheSize = 2);
        foreach (var n in new[] { "a", "b", "c" }) rig.Sound(n, 0.1f);
        for (int round = 0; round < 10; round++)
        {
            foreach (var n in new[] { "a", "b", "c" })
            {
                rig.Manager.Preload(n, true);
                rig.Step(0.01f);
            }
        }
        Assert.Equal(2, rig.Manager.Clips!.Count);
        Assert.Equal(2, VoicePool.SampleCount);
    }

    private static AudioClip Tone(float hz)
    {
        var data = new float[48000];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / 48000f);
        return AudioClip.Create("knock", data, 1, 48000);
    }
}
