/*
 * Carries one configuration entry between the JSON cache and the lookup table, as text that the
 * typed getters parse on each call.
 */
namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>One configuration value: its key and its text.</summary>
    [Serializable]
    public sealed class ConfigDataItem
    {
        public string key = "";
        /// <summary>
        /// Readers treat null like empty text.
        /// </summary>
        public string stringValue = "";

        public ConfigDataItem() { }

        public ConfigDataItem(string key, string stringValue)
        {
            this.key = key;
            this.stringValue = stringValue;
        }
    }
}
