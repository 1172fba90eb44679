namespace Nubrak;

public sealed partial class FileWriter
{
    /// <summary>One queued write: the whole content of the file at <see cref="path"/>.</summary>
    public sealed class Item
    {
        /// <summary>Full path of the file to create or replace.</summary>
        public readonly string path;

        /// <summary>The file's complete new content.</summary>
        public readonly byte[] bytes;

        /// <summary>Called on the main thread when the write has finished: null on success, else the error; may be null.</summary>
        public readonly Action<Exception?>? onComplete;

        /// <summary>Makes an item; <paramref name="bytes"/> is kept, not copied.</summary>
        public Item(string path, byte[] bytes, Action<Exception?>? onComplete)
        {
            this.path = path;
            this.bytes = bytes;
            this.onComplete = onComplete;
        }
    }
}
