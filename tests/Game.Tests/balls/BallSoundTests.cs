/*
 * Checks which clips or notes a contact produces at each sound-effect version. Each test builds a
 * BallWorld with that version, places balls too far apart to touch and calls OnContactBegin
 * itself, so the contact speed is exact and no physics step interferes with the sound. The results
 * are then read from the sound manager's busy channels and the synthesizer's voices. Equal numbers
 * merge and different numbers knock, and the ball with the smaller id handles the pair.
 */
using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// What a merge and a knock sound like at each sound-effect version: recorded clips (22 and up,
/// 12 … 17), synthesized notes (18 … 21), one plain clip (6 … 11), nothing below 6.
/// </summary>
public class BallSoundTests
{
    /// <summary>
    /// The order of creation matters: a is made first and so has the smaller id, which makes it the
    /// ball that acts on a contact.
    /// </summary>
    private static (Numbes a, Numbes b) Pair(BallWorld w, int na, int nb)
    {
        var a = w.Number(na, new Vector3(0f, 20f, 0f));
        var b = w.Number(nb, new Vector3(10f, 20f, 0f));
        return (a, b);
    }

    /// <summary>
    /// The speed goes in as a velocity along x alone, so its length is the knock speed the volume
    /// is worked out from.
    /// </summary>
    private static void Touch(Ball acting, Ball other, float speed) =>
        acting.OnContactBegin(other.GetComponentInChildren<SphereCollider>()!, other.SceneObject, new Vector3(speed, 0f, 0f));

    /// <summary>
    /// The clip belongs to the number before the merge: two eights give _m3, the clip for 8,
    /// although the ball is 16 afterwards. In the synthesized rows the second note has half the
    /// amplitude of the first.
    /// </summary>
    public static TheoryData<int, string?, float, int[], float[]> MergeCases => new()
    {
        { 22, "ForNative/Pop (6)_m3", -6f, [], [] },
        { 15, "ForNative/Pop (6)_m3", -6f, [], [] },
        { 21, null, 0f, [66, 73], [0.075f, 0.0375f] },
        { 20, null, 0f, [66, 73], [0.15f, 0.075f] },
        { 19, null, 0f, [66, 73], [0.15f, 0.075f] },
        { 18, null, 0f, [64, 67], [0.1f, 0.05f] },
        { 8, "ForNative/Pop (6)", 0f, [], [] },
        { 5, null, 0f, [], [] },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Two_eights_merging(int seVersion, string? clip, float volume, int[] notes, float[] amps)
    {
        using var w = new BallWorld(seVersion: seVersion);
        // The synthesizer is on for every version, so empty notes in the clip rows mean that none
        // were asked for.
        w.EnableSynth();
        var (a, b) = Pair(w, 8, 8);
        Touch(a, b, 3f);
        Assert.Equal(16, a.Number);
        Assert.Equal(clip is null ? [] : [(clip, volume)], w.PlayingClips());
        var played = w.TakeNotes();
        Assert.Equal(notes, played.Select(n => n.Note));
        Assert.Equal(amps, played.Select(n => MathF.Round(n.Amp, 5)));
    }

    /// <summary>
    /// The clip comes from the product 2 × 4 = 8, hence _p9. Its volume at 8 units/s is 20 ×
    /// log10(8) - 32, about -13.9 dB. The acting ball's note comes first; at version 18 the notes
    /// are the plain table values, 67 for 2 and 69 for 4.
    /// </summary>
    public static TheoryData<int, string?, float, int[], float[]> KnockCases => new()
    {
        // A ball of 2 (acting) knocks a ball of 4 at 8 units/s.
        { 22, "ForNative/Pop (4)_p9", 20f * MathF.Log10(8f) - 32f, [], [] },
        { 12, "ForNative/Pop (4)_p9", 20f * MathF.Log10(8f) - 32f, [], [] },
        { 21, null, 0f, [77, 76], [0.02f, 0.02f] },
        { 19, null, 0f, [82, 80], [0.04f, 0.04f] },
        { 18, null, 0f, [67, 69], [0.04f, 0.04f] },
        { 11, "ForNative/Pop (4)", 0f, [], [] },
        { 0, null, 0f, [], [] },
    };

    [Theory]
    [MemberData(nameof(KnockCases))]
    public void A_two_knocking_a_four(int seVersion, string? clip, float volume, int[] notes, float[] amps)
    {
        using var w = new BallWorld(seVersion: seVersion);
        w.EnableSynth();
        var (a, b) = Pair(w, 2, 4);
        Touch(a, b, 8f);
        Assert.Equal((2, 4), (a.Number, b.Number));
        var clips = w.PlayingClips();
        Assert.Equal(clip is null ? 0 : 1, clips.Count);
        if (clip is not null)
        {
            Assert.Equal(clip, clips[0].Name);
            Assert.Equal(volume, clips[0].Volume, 4);
        }
        var played = w.TakeNotes();
        Assert.Equal(notes, played.Select(n => n.Note));
        Assert.Equal(amps, played.Select(n => MathF.Round(n.Amp, 5)));
    }

    [Fact]
    public void The_ball_with_the_larger_id_leaves_the_pair_to_the_other()
    {
        using var w = new BallWorld(seVersion: 21);
        w.EnableSynth();
        var (a, b) = Pair(w, 8, 8);
        // Both balls of a pair can receive the contact, so the one with the larger id must do
        // nothing, or the merge would happen twice.
        Touch(b, a, 3f);
        Assert.Equal((8, 8), (a.Number, b.Number));
        Assert.Empty(w.TakeNotes());
        Touch(a, b, 3f);
        // The other ball still reads 8, since the merge raises the acting ball's number only.
        Assert.Equal((16, 8), (a.Number, b.Number));
    }

    [Fact]
    public void At_version21_the_player_four_knocking_a_sixteen_at_twenty_plays_its_own_note_first()
    {
        using var w = new BallWorld(seVersion: 21);
        w.EnableSynth();
        var p = w.Player(new Vector3(0f, 20f, 0f));
        w.Frames(1);
        PlayerSwallowTests.Grow(w, p, 4);
        var sixteen = w.Number(16, new Vector3(20f, 20f, 0f));
        // Drops any notes played while the player grew to 4, so that only the knock is read below.
        w.TakeNotes();
        Touch(p, sixteen, 20f);
        Assert.Equal([(76, 0.1f), (74, 0.1f)], w.TakeNotes().Select(n => (n.Note, MathF.Round(n.Amp, 5))));
    }

    /// <summary>
    /// At speed 0 the logarithm is minus infinity, and so is the volume; such a request must not
    /// occupy a channel.
    /// </summary>
    [Fact]
    public void A_knock_at_rest_asks_for_minus_infinity_and_is_dropped()
    {
        using var w = new BallWorld(seVersion: 22);
        var (a, b) = Pair(w, 2, 4);
        Touch(a, b, 0f);
        Assert.Empty(w.PlayingClips());
    }

    [Fact]
    public void Preload_sounds_starts_loading_the_splash_the_damage_and_every_merge_and_knock_clip()
    {
        using var w = new BallWorld();
        PlayerObj.PreloadSounds();
        var expected = new[] { PlayerObj.SeNameWater, PlayerObj.SeNameDamage }
            .Concat(BallSoundNameTests.Numbers.Select(Ball.GetMergeSoundName))
            .Concat(Enumerable.Range(2, 20).Select(k => Ball.GetCollideSoundName(1 << k)));
        // No frame has run, so every requested clip is still loading.
        foreach (var name in expected) Assert.True(w.Sounds.IsClipLoading(name), name);
        // Eleven numbers need only 10 merge clips because 2048 shares the one for 1024. The knock
        // clips cover the products 2^2 to 2^21, which makes 20.
        Assert.Equal(2 + 10 + 20, w.Sounds.Clips!.Count);
    }
}
