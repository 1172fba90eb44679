using Doubleroll.Sdk.Analytics;

namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>One analytics event: its type, its name when custom, and its parameters (may be null or empty).</summary>
    public struct Event
    {
        /// <summary>The event's kind.</summary>
        public EventType type;
        /// <summary>The event's name when <see cref="type"/> is <see cref="EventType.Custom"/>; else null.</summary>
        public string? customName;
        /// <summary>The event's parameters; null or empty for none.</summary>
        public Param[]? parameters;

        /// <summary>A predefined event of <paramref name="type"/>.</summary>
        public Event(EventType type, Param[]? parameters)
        {
            this.type = type;
            customName = null;
            this.parameters = parameters;
        }

        /// <summary>A custom event named <paramref name="customName"/>.</summary>
        public Event(string customName, Param[]? parameters)
        {
            type = EventType.Custom;
            this.customName = customName;
            this.parameters = parameters;
        }

        /// <summary>The service's name of the event, or null (unknown type, custom without a name).</summary>
        public readonly string? ServiceName => type switch
        {
            EventType.AppOpen => AnalyticsNames.EventAppOpen,
            EventType.LevelStart => AnalyticsNames.EventLevelStart,
            EventType.LevelEnd => AnalyticsNames.EventLevelEnd,
            EventType.Custom => string.IsNullOrEmpty(customName) ? null : customName,
            _ => null,
        };

        /// <summary>Logs the event to the service, with its converted parameters when it has any.</summary>
        public readonly void Send()
        {
            var name = ServiceName;
            if (name is null) return;
            if (parameters is null || parameters.Length == 0)
            {
                AnalyticsService.LogEvent(name);
                return;
            }
            var converted = new List<AnalyticsParameter>(parameters.Length);
            foreach (var p in parameters)
                if (p.CreateFirebaseParameter() is { } fp) converted.Add(fp);
            AnalyticsService.LogEvent(name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(converted));
        }
    }
}
