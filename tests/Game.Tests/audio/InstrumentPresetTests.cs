using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>The twelve stored presets: loaded at start, distinct, and every one stable and audible over the game's note range.</summary>
public sealed class InstrumentPresetTests : IDisposable
{
    private readonly string _previousRoot = Resources.Root;

    public InstrumentPresetTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        AudioDevice.Stop();
        Resources.Root = TestContent.Root;
    }

    public void Dispose() => Resources.Root = _previousRoot;

    [Fact]
    public void Synthesizer_starts_with_twelve_distinct_presets()
    {
        var synth = new SceneObject("s").AddComponent<SoundSynthesizer>();
        var list = synth.Instruments;
        Assert.Equal(12, list.Count);
        var keys = list.Select(i => (i.modFreqMultiplier, i.attn, i.modAttn, i.modAmp, i.attackDuration)).Distinct().Count();
        Assert.Equal(12, keys);
        Assert.All(list, i => Assert.False(string.IsNullOrEmpty(i.name)));
    }

    public static TheoryData<InstrumentType, int> Notes()
    {
        var d = new TheoryData<InstrumentType, int>();
        foreach (InstrumentType t in Enum.GetValues<InstrumentType>())
            foreach (int n in new[] { 36, 60, 86 })
                d.Add(t, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Notes))]
    public void Every_preset_rings_stably_and_dies_away(InstrumentType instrument, int note)
    {
        var synth = new SceneObject("s").AddComponent<SoundSynthesizer>();
        synth.SetNoteOffset(7);
        synth.Play(note, instrument, 0.2f);
        var o = new float[48000 * 2];
        for (int i = 0; i < o.Length; i += 480) synth.OnAudioFilterRead(o.AsSpan(i, 480), 1);
        Assert.All(o, x => Assert.True(float.IsFinite(x)));
        // A note whose carrier runs at its modulator's frequency has its 0 Hz sideband taken off,
        // which moves its lopsided wave down: its peak reaches (1 + J1(depth)) of the amplitude,
        // at most 1.6 for the presets' depths.
        Assert.InRange(AudioTestContent.Peak(o), 0.05f, 0.2f * 1.6f);
        double early = AudioTestContent.Rms(o.AsSpan(0, 4800));
        double late = AudioTestContent.Rms(o.AsSpan(o.Length - 4800));
        Assert.True(late < early * 0.5, $"{instrument} {note}: rms {early} then {late}");
    }
}
