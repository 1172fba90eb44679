/*
 * Fills the manager's clip cache with short rig sounds and checks which of them remain. A request
 * puts a clip at the front of the ranking at once, even past the limit of 32; the surplus goes at
 * the next update, from the back. Tests therefore request first, step the rig, then look. A clip
 * that is loading or held by a channel is passed over.
 */
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Audio;

/// <summary>The sound cache: preloading, least-recently-used eviction of unheld clips, unloading, disposal.</summary>
public sealed class SoundManagerCacheTests : IDisposable
{
    private readonly SoundManagerRig _rig = new();

    public SoundManagerCacheTests()
    {
        for (int i = 0; i < 40; i++) _rig.Sound("s" + i, 1f);
    }

    public void Dispose() => _rig.Dispose();

    private SoundManager M => _rig.Manager;

    [Fact]
    public void Thirty_third_sound_evicts_the_least_recently_requested_at_the_next_update()
    {
        M.Preload(Enumerable.Range(0, 33).Select(i => "s" + i), false);
        Assert.Equal(33, M.Clips!.Count);
        _rig.Step(0.01f);
        Assert.Equal(32, M.Clips.Count);
        Assert.Null(M.Clips.Find("s0"));
        Assert.NotNull(M.Clips.Find("s1"));
    }

    [Fact]
    public void Held_or_loading_clips_are_skipped_by_eviction()
    {
        _rig.Sound("slow", 1f, loadTime: 5f);
        M.PlaySe("s0", 0f, true, true, 1f, 0f, false);
        M.Preload("slow", false);
        M.Preload(Enumerable.Range(1, 32).Select(i => "s" + i), false);
        // s0, slow and 32 more make 34, so two must go. The oldest two are held and loading, so
        // eviction moves on to s1 and s2.
        Assert.Equal(34, M.Clips!.Count);
        _rig.Step(0.01f);
        Assert.Equal(32, M.Clips.Count);
        Assert.NotNull(M.Clips.Find("s0"));
        Assert.NotNull(M.Clips.Find("slow"));
        Assert.Null(M.Clips.Find("s1"));
        Assert.Null(M.Clips.Find("s2"));
    }

    [Fact]
    public void Requesting_again_moves_a_sound_to_the_front()
    {
        M.Preload(Enumerable.Range(0, 32).Select(i => "s" + i), false);
        // Without this second request s0 would be the oldest and go when s32 arrives; now s1 is.
        M.Preload("s0", false);
        M.Preload("s32", false);
        _rig.Step(0.01f);
        Assert.NotNull(M.Clips!.Find("s0"));
        Assert.Null(M.Clips.Find("s1"));
        Assert.Equal(["s32", "s0", "s31"], M.Clips.RankedNames.Take(3));
    }

    [Fact]
    public void Unload_unused_keeps_only_held_clips_and_releases_their_samples()
    {
        M.PlaySe("s0", 0f, true, true, 1f, 0f, false);
        M.Preload(["s1", "s2"], false);
        _rig.Step(0.01f);
        // Taken before unloading, since the cache can no longer find s1 afterwards.
        var s1 = M.Clips!.Find("s1")!.LoadedClip!;
        M.UnloadUnused();
        Assert.Equal(1, M.Clips.Count);
        Assert.True(s1.IsUnloaded);
        Assert.False(M.Clips.Find("s0")!.LoadedClip!.IsUnloaded);
    }

    [Fact]
    public void Try_unload_counts_down_and_unloads_at_zero()
    {
        M.PlaySe("s0", 0f, true, true, 1f, 0f, false);
        _rig.Step(0.01f);
        // The playing effect is the one hold on s0, so a single call brings the count to zero.
        M.Clips!.TryUnload("s0");
        Assert.Null(M.Clips.Find("s0"));
        // A name no longer in the cache has length 0 instead of throwing.
        Assert.Equal(0f, M.Clips.GetClipLength("s0"));
    }

    [Fact]
    public void Destroying_the_manager_releases_channels_clips_and_the_voice_pool()
    {
        M.PlaySe("s0", 0f, true, true, 1f, 0f, true);
        M.PlayBgm("s1", 0f, true, 0f, 0f, 0f, true);
        _rig.Step(0.01f);
        // Copied to a list first, because the children must still be at hand after their parent is
        // destroyed.
        var children = M.SceneObject.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(["BgmChannel0", "BgmChannel1", "SeChannel0", "SeChannel1", "SeChannel2", "SeChannel3"], children.Select(c => c.Name));
        var clip = M.Clips!.Find("s1")!.LoadedClip!;
        // Takes effect without waiting for a frame, so the checks can follow directly; the rig's
        // Dispose still runs afterwards on the destroyed manager.
        EngineObject.DestroyImmediate(M.SceneObject);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.True(clip.IsUnloaded);
        Assert.False(Doubleroll.Engine.Audio.VoicePool.IsInitialized);
    }
}
