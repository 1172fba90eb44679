namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>The cache file's content: an override flag and the configuration items in order.</summary>
    [Serializable]
    public sealed class ConfigData
    {
        public bool overrideEnabled;
        public List<ConfigDataItem> items = new();
    }
}
