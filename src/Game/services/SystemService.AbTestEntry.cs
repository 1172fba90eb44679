namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>One A/B test: the slot it fills, its name and the values drawn from uniformly.</summary>
    [Serializable]
    public sealed class AbTestEntry
    {
        /// <summary>The test-group slot this test fills (position in the system record's values).</summary>
        public int index;

        /// <summary>The test's name; the stored raw value is this, an underscore, then the drawn value.</summary>
        public string prefix;

        /// <summary>The candidate values, drawn uniformly.</summary>
        public string[] values;

        /// <summary>Makes an entry from its three fields.</summary>
        public AbTestEntry(int index, string prefix, string[] values)
        {
            this.index = index;
            this.prefix = prefix;
            this.values = values;
        }

        /// <summary>An on/off test: the values "on" and "off", in that order.</summary>
        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
    }
}
