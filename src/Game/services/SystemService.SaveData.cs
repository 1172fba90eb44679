namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// The system service's own record, stored as compact JSON in the preferences under
    /// <see cref="preferencesSaveDataKey"/>, members named after the fields, in this order, then
    /// the members a newer version wrote, kept as they were.
    /// </summary>
    [Serializable]
    public sealed class SaveData : Doubleroll.Engine.IKeepsUnknownMembers
    {
        /// <inheritdoc/>
        public List<KeyValuePair<string, System.Text.Json.JsonElement>>? UnknownMembers { get; set; }

        /// <summary>Seconds of play measured by the system service (unscaled time, outside ads).</summary>
        public double totalPlayTime;

        /// <summary>Vibration setting as the system service sees it.</summary>
        public bool vibrationEnabled = true;

        /// <summary>Stored, not used.</summary>
        public bool soundEnabled = true;

        /// <summary>The first-launch test draw has run.</summary>
        public bool testGroupAssigned;

        /// <summary>The in-app store review has been requested.</summary>
        public bool reviewRequested;

        /// <summary>The drawn raw test-group values, one per slot ("prefix_value"; "" for an empty slot); null before any draw.</summary>
        public List<string>? testGroupValues;

        /// <summary>Rendering dpi chosen by resolution scaling; 0 means unset.</summary>
        public float pipelineDpi;

        /// <summary>Anti-aliasing sample count chosen by resolution scaling (1, 2 or 4).</summary>
        public int msaa = 1;

        /// <summary>Interstitial ads shown.</summary>
        public int interstitialCount;

        /// <summary>Rewarded ads shown.</summary>
        public int rewardedCount;

        /// <summary>Stored, not used.</summary>
        public int bannerCount;

        /// <summary>Time of the first launch, UTC, in the round-trip text form ("o"); null until set.</summary>
        public string? firstOpenTime;

        /// <summary>A record with the fresh values and no dpi; reading JSON starts from it.</summary>
        public SaveData() { }

        /// <summary>A fresh record for a new player whose rendering starts at <paramref name="pipelineDpi"/>.</summary>
        public SaveData(float pipelineDpi) => Verify(pipelineDpi);

        /// <summary>Repairs unset values: <see cref="msaa"/> 0 becomes 1, <see cref="pipelineDpi"/> 0 becomes <paramref name="pipelineDpi"/>.</summary>
        public void Verify(float pipelineDpi)
        {
            if (msaa == 0) msaa = 1;
            if (this.pipelineDpi == 0) this.pipelineDpi = pipelineDpi;
        }
    }
}
