using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Nubrak;

/// <summary>
/// The one door to the analytics service. Events handed over at any time are queued until the
/// service is ready and the first set of user properties has been handed over; then the user
/// properties go out, then every queued event in order, and later events go out as they come.
/// Life cycle (main thread): constructed (queueing, cache loaded) → <see cref="Initialize"/>
/// starts the dependency check (background task, continued on the main thread) → ready and
/// sending, or, after a failed check or in China, dropping every later event. Also keeps a table
/// of remote-configuration strings loaded from a JSON cache file, with typed getters.
/// </summary>
public sealed partial class FirebaseWrapper
{
    private readonly string remoteConfigCachePath;
    private readonly Queue<Event> eventQueue = new();
    private UserProperty? userProperty;
    private readonly Dictionary<string, ConfigDataItem> config = new(StringComparer.Ordinal);
    private bool fetchForced;
    private readonly FileWriter fileWriter;
    private readonly CultureInfo cultureInfoForTryParse;

    /// <summary>Creates the wrapper with its cache file (null or empty: the default path) and loads the cache.</summary>
    public FirebaseWrapper(FileWriter fileWriter, string? remoteConfigCachePath)
    {
        cultureInfoForTryParse = EnglishUs();
        this.fileWriter = fileWriter;
        this.remoteConfigCachePath = string.IsNullOrEmpty(remoteConfigCachePath) ? MakeDefaultCachePath() : remoteConfigCachePath;
        AnalyticsInitializing = true;
        RemoteConfigInitializing = true;
        Log.Message("FirebaseManager() time=" + SecondsSinceStart());
        if (LoadCache())
        {
            RemoteConfigReady = true;
            RemoteConfigInitializing = false;
        }
    }

    /// <summary>The analytics start is pending; events are queued.</summary>
    public bool AnalyticsInitializing { get; private set; }

    /// <summary>The configuration table is not settled yet.</summary>
    public bool RemoteConfigInitializing { get; private set; }

    /// <summary>The service takes events.</summary>
    public bool AnalyticsReady { get; private set; }

    /// <summary>The configuration table is usable.</summary>
    public bool RemoteConfigReady { get; private set; }

    /// <summary>Fetch-complete callback; nothing in this system invokes it.</summary>
    public Action? OnRemoteConfigFetched { get; set; }

    /// <summary>Events waiting to be sent.</summary>
    public int QueuedEventCount => eventQueue.Count;

    /// <summary>The value stored by <see cref="Initialize"/>.</summary>
    public bool FetchForced => fetchForced;

    // The platform's "en-US" number format. Under invariant globalization only the invariant
    // culture exists; its number format is the same for the plain digit strings the getters read.
    private static CultureInfo EnglishUs()
    {
        try { return CultureInfo.GetCultureInfo("en-US"); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    private static string SecondsSinceStart() => GameTime.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts analytics: in China everything is cleared and dropped from now on; otherwise the
    /// dependency check starts and its continuation runs on the main thread. In every case the
    /// app-open event is added (and dropped after a clearing).
    /// </summary>
    public void Initialize(bool fetchForced, bool isInChina)
    {
        this.fetchForced = fetchForced;
        if (isInChina)
        {
            Log.Message("FirebaseManager() IsInChina() == true. skip all.");
            ClearFlags();
            // Events queued while the country was unknown are never sent either.
            eventQueue.Clear();
        }
        else
        {
            try
            {
                var dispatcher = Runtime.Current.Dispatcher;
                AnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(
                    t => dispatcher.Post(() => OnDependencyChecked(t)),
                    TaskScheduler.Default);
            }
            catch (Exception e)
            {
                Log.Exception(e, "FirebaseApp.CheckAndFixDependenciesAsync");
                ClearFlags();
            }
        }
        long ms = (long)Math.Round(GameTime.RealtimeSinceStartup * 1000.0, MidpointRounding.AwayFromZero);
        AddEvent(EventType.AppOpen, [new Param("arg", ms)]);
    }

    private void ClearFlags()
    {
        AnalyticsInitializing = false;
        RemoteConfigInitializing = false;
        RemoteConfigReady = true;
    }

    private void OnDependencyChecked(Task<DependencyStatus> task)
    {
        try
        {
            var status = task.GetAwaiter().GetResult();
            Log.Message("FirebaseApp.CheckAndFixDependenciesAsync End: time=" + SecondsSinceStart() + " Status=" + status);
            AnalyticsInitializing = false;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Firebase Dependencies error: " + status);
                return;
            }
            AnalyticsReady = true;
            TrySendFirebase();
            RemoteConfigInitializing = false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "FirebaseApp.CheckAndFixDependenciesAsync");
            AnalyticsInitializing = false;
            RemoteConfigInitializing = false;
        }
    }

    /// <summary>Marks analytics ready and sends what is queued (for callers that start the service themselves).</summary>
    public void StartAnalytics()
    {
        AnalyticsInitializing = false;
        AnalyticsReady = true;
        TrySendFirebase();
    }

    /// <summary>Queues a predefined or custom-typed event and tries to send; dropped silently when analytics is neither starting nor ready.</summary>
    public void AddEvent(EventType eventType, Param[]? parameters)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        Enqueue(new Event(eventType, parameters));
        TrySendFirebase();
    }

    /// <summary>Events held while analytics are starting; beyond it the oldest is dropped.</summary>
    public const int MaxQueuedEvents = 1000;

    private void Enqueue(Event e)
    {
        if (eventQueue.Count >= MaxQueuedEvents)
        {
            eventQueue.Dequeue();
            if (droppedWhileQueued++ == 0) Log.Warning($"FirebaseManager: more than {MaxQueuedEvents} events wait for analytics to start; the oldest are dropped");
        }
        eventQueue.Enqueue(e);
    }

    private int droppedWhileQueued;

    /// <summary>Queues a custom event by name and tries to send; dropped silently when analytics is neither starting nor ready.</summary>
    public void AddEvent(string customEventName, Param[]? parameters)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        Enqueue(new Event(customEventName, parameters));
        TrySendFirebase();
    }

    /// <summary>Sends the custom event "nb_error" with the string parameter "arg".</summary>
    public void AddErrorEvent(string? message) => AddEvent("nb_error", [new Param("arg", message)]);

    /// <summary>Replaces the user properties by a new unsent set and tries to send.</summary>
    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>>? properties)
    {
        userProperty = new UserProperty(properties) { Sent = false };
        TrySendFirebase();
    }

    /// <summary>Sends the user properties (when unsent), then every queued event, once analytics is ready and a set of user properties exists.</summary>
    private void TrySendFirebase()
    {
        if (!AnalyticsReady) return;
        if (userProperty is null) return;
        if (!userProperty.Sent) userProperty.Send();
        while (eventQueue.TryDequeue(out var e)) e.Send();
    }
}
