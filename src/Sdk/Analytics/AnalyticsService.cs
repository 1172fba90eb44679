using Doubleroll.Engine;
using Microsoft.Data.Sqlite;

namespace Doubleroll.Sdk.Analytics;

/// <summary>
/// The local analytics service: a dependency check that completes in the background after
/// <see cref="SdkSettings.analyticsCheckDelay"/> with the configured status, and events with typed
/// parameters and user properties stored in <see cref="AnalyticsStore"/> in the data folder
/// (reopened when the data folder changes). Names and values outside <see cref="AnalyticsLimits"/>
/// are refused or cut with a warning, as the real service drops them. A database that cannot be
/// opened or written is reported as an error (never as an exception, so the exception reporter
/// cannot loop on it), once until the failure changes or writing works again, and the events are
/// dropped. Main thread only, except the check's task.
/// </summary>
public static class AnalyticsService
{
    // One engine context's database and counts; closed with the context.
    private sealed class State : IDisposable
    {
        public AnalyticsStore? Store;
        public string? FailedPath;
        public FailureNotice WriteFailure = new("Analytics: storing events", LogType.Error);
        public readonly AnalyticsParameter[] Scratch = new AnalyticsParameter[AnalyticsLimits.MaxParameters];
        public int EventsLogged, EventsDropped;

        public void Dispose()
        {
            Store?.Dispose();
            Store = null;
        }
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Events stored since start (or since <see cref="Close"/>).</summary>
    public static int EventsLogged { get => S.EventsLogged; private set => S.EventsLogged = value; }

    /// <summary>Events refused for a bad name, or lost to a database error.</summary>
    public static int EventsDropped { get => S.EventsDropped; private set => S.EventsDropped = value; }

    /// <summary>The database of the current data folder, or null when it cannot be opened (logged once).</summary>
    public static AnalyticsStore? Store
    {
        get
        {
            var path = Path.GetFullPath(DataFolder.File(AnalyticsStore.FileName));
            var st = S;
            if (st.Store is not null && st.Store.Path == path) return st.Store;
            st.Store?.Dispose();
            st.Store = null;
            if (st.FailedPath == path) return null;
            try
            {
                st.Store = new AnalyticsStore(path);
                st.FailedPath = null;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                st.FailedPath = path;
                Log.Error($"Analytics: cannot open the database {path}: {e.Message}; events are not stored");
            }
            return st.Store;
        }
    }

    /// <summary>
    /// Starts the dependency check. The task completes on a worker thread after the configured
    /// delay with the configured status; callers hand its continuation to the main thread.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var settings = SdkSettings.Current;
        var status = SdkSettings.ParseName(settings.analyticsCheckStatus, DependencyStatus.UnavailableOther, nameof(settings.analyticsCheckStatus));
        var delay = TimeSpan.FromSeconds(Math.Clamp(float.IsFinite(settings.analyticsCheckDelay) ? settings.analyticsCheckDelay : 0f, 0f, 60f));
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return status;
        });
    }

    /// <summary>Logs an event without parameters.</summary>
    public static void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    /// <summary>Logs an event with its parameters, in order.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[]? parameters) =>
        LogEvent(name, parameters is null ? ReadOnlySpan<AnalyticsParameter>.Empty : parameters.AsSpan());

    /// <summary>Logs an event with its parameters, in order.</summary>
    public static void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (!AnalyticsLimits.IsValidName(name))
        {
            EventsDropped++;
            Log.Warning($"Analytics: event name \"{name}\" is refused (1 to {AnalyticsLimits.MaxNameLength} letters, digits or _, beginning with a letter)");
            return;
        }
        if (parameters.Length > AnalyticsLimits.MaxParameters)
        {
            Log.Warning($"Analytics: event \"{name}\" has {parameters.Length} parameters; only the first {AnalyticsLimits.MaxParameters} are kept");
            parameters = parameters[..AnalyticsLimits.MaxParameters];
        }
        int n = 0;
        foreach (var p in parameters)
        {
            if (!AnalyticsLimits.IsValidName(p.Name))
            {
                Log.Warning($"Analytics: parameter name \"{p.Name}\" of event \"{name}\" is refused; the parameter is dropped");
                continue;
            }
            S.Scratch[n++] = p.Kind == AnalyticsParameterKind.String && p.StringValue!.Length > AnalyticsLimits.MaxStringValueLength
                ? new AnalyticsParameter(p.Name, AnalyticsLimits.Cut(p.StringValue, AnalyticsLimits.MaxStringValueLength))
                : p;
        }
        var store = Store;
        if (store is null)
        {
            EventsDropped++;
            return;
        }
        try
        {
            store.InsertEvent(name, S.Scratch.AsSpan(0, n));
            EventsLogged++;
            S.WriteFailure.Succeeded();
        }
        catch (SqliteException e)
        {
            EventsDropped++;
            // A full or read-only disk fails every event alike: the first one says it.
            S.WriteFailure.Failed(e.Message);
        }
        finally
        {
            Array.Clear(S.Scratch, 0, n);
        }
    }

    /// <summary>Sets a user property; a null value clears it.</summary>
    public static void SetUserProperty(string name, string? value)
    {
        if (!AnalyticsLimits.IsValidName(name, AnalyticsLimits.MaxUserPropertyNameLength))
        {
            Log.Warning($"Analytics: user property name \"{name}\" is refused");
            return;
        }
        if (value is not null && value.Length > AnalyticsLimits.MaxUserPropertyValueLength)
            value = AnalyticsLimits.Cut(value, AnalyticsLimits.MaxUserPropertyValueLength);
        var store = Store;
        if (store is null) return;
        try { store.SetUserProperty(name, value); }
        catch (SqliteException e) { Log.Error($"Analytics: user property \"{name}\" was not stored: {e.Message}"); }
    }

    /// <summary>Closes the database and clears the counters (tests, shutdown).</summary>
    public static void Close()
    {
        var st = S;
        st.Store?.Dispose();
        st.Store = null;
        st.FailedPath = null;
        S.WriteFailure = new FailureNotice("Analytics: storing events", LogType.Error);
        EventsLogged = 0;
        EventsDropped = 0;
    }
}
