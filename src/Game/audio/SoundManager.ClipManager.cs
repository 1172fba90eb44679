using Doubleroll.Engine.Audio;

namespace Nubrak;

public partial class SoundManager
{
    /// <summary>
    /// The sound cache: clips by name, ranked from most to least recently requested. Above
    /// <c>cacheSize</c> clips, the least recent ones that no channel holds and that are not loading
    /// are unloaded at the next update. Main thread.
    /// </summary>
    public sealed class ClipManager
    {
        private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        private readonly LinkedList<Clip> rankedClips = new();
        private readonly int cacheSize;
        private readonly string rootPath;

        internal ClipManager(string rootFolder, int cacheSize, Func<string, AudioLoadRequest> loader)
        {
            this.cacheSize = cacheSize;
            rootPath = string.IsNullOrEmpty(rootFolder) ? "" : rootFolder + "/";
            Loader = loader;
        }

        internal Func<string, AudioLoadRequest> Loader { get; set; }

        /// <summary>Clips cached.</summary>
        public int Count => clips.Count;

        /// <summary>Names from most to least recently requested.</summary>
        internal IEnumerable<string> RankedNames => rankedClips.Select(c => c.Name);

        internal Clip? Find(string name) => clips.GetValueOrDefault(name);

        /// <summary>The cached clip, moved to the front, or a new one whose load starts now. Takes no reference.</summary>
        public Clip Load(string name, bool useNativeAudio)
        {
            if (clips.TryGetValue(name, out var clip))
            {
                var node = clip.ListNode!;
                rankedClips.Remove(node);
                rankedClips.AddFirst(node);
                if (useNativeAudio) clip.GetNativeAudioPointer();
                return clip;
            }
            clip = new Clip(Loader(rootPath + name), name, useNativeAudio);
            clip.ListNode = rankedClips.AddFirst(clip);
            clips[name] = clip;
            return clip;
        }

        /// <summary>Drops <paramref name="clip"/> from the cache and frees it, held or not.</summary>
        public void Unload(Clip clip)
        {
            if (!clips.Remove(clip.Name)) return;
            if (clip.ListNode?.List is not null) rankedClips.Remove(clip.ListNode);
            clip.Dispose();
        }

        /// <summary>Counts the named clip down by one and unloads it when no longer held and not loading.</summary>
        public void TryUnload(string name)
        {
            if (!clips.TryGetValue(name, out var clip)) return;
            clip.Release();
            if (clip.ReferenceCount <= 0 && !clip.Loading) Unload(clip);
        }

        /// <summary>Unloads, from most to least recently requested, every clip not held and not loading.</summary>
        public void UnloadUnused()
        {
            var node = rankedClips.First;
            while (node is not null)
            {
                var next = node.Next;
                var clip = node.Value;
                if (clip.ReferenceCount <= 0 && !clip.Loading) Unload(clip);
                node = next;
            }
        }

        /// <summary>True while the named clip is cached and still loading.</summary>
        public bool IsLoading(string name) => clips.TryGetValue(name, out var c) && c.Loading;

        /// <summary>Seconds, or 0 when not cached or not loaded.</summary>
        public float GetClipLength(string name) => clips.TryGetValue(name, out var c) ? c.Length : 0f;

        /// <summary>Steps the loads, then unloads the least recently requested clips not held or loading while the cache is over its size.</summary>
        public void ManualUpdate(float deltaTime)
        {
            for (var node = rankedClips.First; node is not null; node = node.Next) node.Value.ManualUpdate(deltaTime);
            var back = rankedClips.Last;
            while (back is not null && rankedClips.Count > cacheSize)
            {
                var previous = back.Previous;
                var clip = back.Value;
                if (clip.ReferenceCount <= 0 && !clip.Loading) Unload(clip);
                back = previous;
            }
        }

        /// <summary>Frees every cached clip.</summary>
        public void Dispose()
        {
            foreach (var clip in rankedClips) clip.Dispose();
            rankedClips.Clear();
            clips.Clear();
        }
    }
}
