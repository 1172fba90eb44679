using System.Text;
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>A set of user properties handed over together, and whether it has been sent.</summary>
    public sealed class UserProperty
    {
        private readonly KeyValuePair<string, string>[] pairs;

        /// <summary>The set of <paramref name="pairs"/> (name, value), copied; null is an empty set.</summary>
        public UserProperty(IEnumerable<KeyValuePair<string, string>>? pairs) => this.pairs = pairs?.ToArray() ?? [];

        /// <summary>The set has been sent to the service.</summary>
        public bool Sent { get; set; }

        /// <summary>Sets each property on the service in order, logs them, and marks the set sent.</summary>
        public void Send()
        {
            var sb = new StringBuilder("[FirebaseManager.UserProperty.Send]\n");
            foreach (var (name, value) in pairs)
            {
                AnalyticsService.SetUserProperty(name, value);
                sb.AppendFormat("\t{0} = {1}\n", name, value);
            }
            Sent = true;
            Log.Message(sb.ToString());
        }
    }
}
