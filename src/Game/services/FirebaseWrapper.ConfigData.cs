namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>The cache file's content: an override flag and the configuration items in order.</summary>
    [Serializable]
    public sealed class ConfigData
    {
        /// <summary>Whether the items override the served values; the cache always writes false.</summary>
        public bool overrideEnabled;
        /// <summary>The configuration items, in order.</summary>
        public List<ConfigDataItem> items = new();
    }
}
