namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>One configuration value: its key and its text.</summary>
    [Serializable]
    public sealed class ConfigDataItem
    {
        /// <summary>The configuration key.</summary>
        public string key = "";
        /// <summary>The value as text (parsed by the getters).</summary>
        public string stringValue = "";

        /// <summary>An empty item (for the JSON reader).</summary>
        public ConfigDataItem() { }

        /// <summary>The item of <paramref name="key"/> with the text <paramref name="stringValue"/>.</summary>
        public ConfigDataItem(string key, string stringValue)
        {
            this.key = key;
            this.stringValue = stringValue;
        }
    }
}
