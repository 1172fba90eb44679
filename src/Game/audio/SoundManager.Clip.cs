using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Nubrak;

public partial class SoundManager
{
    /// <summary>
    /// One cached sound by name: loading → loaded, or failed (kept, and every request for it
    /// ignored, until it is evicted or unloaded). Main thread.
    /// </summary>
    public sealed class Clip
    {
        private int referenceCount;
        private readonly AudioLoadRequest loadRequest;
        private bool useNativeAudio;
        private VoiceSample? nativeAudioPointer;

        internal Clip(AudioLoadRequest loadRequest, string name, bool useNativeAudio)
        {
            this.loadRequest = loadRequest;
            Name = name;
            this.useNativeAudio = useNativeAudio;
        }

        /// <summary>The sound name as requested.</summary>
        public string Name { get; }

        /// <summary>Set when loading failed.</summary>
        public Exception? Exception { get; private set; }

        /// <summary>The clip's node in the cache's ranking list.</summary>
        public LinkedListNode<Clip>? ListNode { get; internal set; }

        /// <summary>The loaded sound, or null.</summary>
        public AudioClip? LoadedClip { get; private set; }

        /// <summary>True until the load finished (loaded or failed).</summary>
        public bool Loading => LoadedClip is null && Exception is null;

        /// <summary>Seconds; 0 while not loaded.</summary>
        public float Length => LoadedClip?.Length ?? 0f;

        /// <summary>A channel holds the clip.</summary>
        public bool Referenced => referenceCount > 0;

        internal int ReferenceCount => referenceCount;

        /// <summary>Counts one more holder.</summary>
        public void Refer() => referenceCount++;

        /// <summary>Counts one holder fewer.</summary>
        public void Release() => referenceCount--;

        /// <summary>Takes the result of the load once it has finished.</summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "Every per-frame step of the sound manager takes the frame time; a clip's load does not depend on it.")]
        public void ManualUpdate(float deltaTime)
        {
            if (!Loading || !loadRequest.IsDone) return;
            var asset = loadRequest.Asset;
            if (asset is null)
            {
                Exception = new Exception("can't load asset name=" + Name);
                Log.Exception(Exception);
            }
            else if (asset is not AudioClip audio)
            {
                Exception = new Exception("the asset is not AudioClip type=" + asset.GetType().Name);
                Log.Exception(Exception);
            }
            else
            {
                LoadedClip = audio;
            }
            if (useNativeAudio) GetNativeAudioPointer();
        }

        /// <summary>The sound loaded into the voice pool (loading it there on first call), or null while not loaded.</summary>
        public VoiceSample? GetNativeAudioPointer()
        {
            useNativeAudio = true;
            if (nativeAudioPointer is not null) return nativeAudioPointer;
            if (LoadedClip is null) return null;
            nativeAudioPointer = VoicePool.Load(LoadedClip);
            return nativeAudioPointer;
        }

        /// <summary>Releases the loaded sound and the voice pool's copy of it.</summary>
        public void Dispose()
        {
            if (loadRequest.IsDone && loadRequest.Asset is AudioClip clip) clip.Unload();
            // A clip loaded again after an eviction makes a new copy: the old one must go.
            VoicePool.Unload(nativeAudioPointer);
            nativeAudioPointer = null;
        }
    }
}
