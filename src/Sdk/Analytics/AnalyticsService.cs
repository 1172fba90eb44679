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
    private static AnalyticsStore? s_store;
    private static string? s_failedPath;
    private static FailureNotice s_writeFailure = new("Analytics: storing events", LogType.Error);
    private static AnalyticsParameter[] s_scratch = new AnalyticsParameter[AnalyticsLimits.MaxParameters];

    /// <summary>Events stored since start (or since <see cref="Close"/>).</summary>
    public static int EventsLogged { get; private set; }

    /// <summary>Events refused for a bad name, or lost to a database error.</summary>
    public static int EventsDropped { get; private set; }

    /// <summary>The database of the current data folder, or null when it cannot be opened (logged once).</summary>
    public static AnalyticsStore? Store
    {
        get
        {
            var path = Path.GetFullPath(DataFolder.File(AnalyticsStore.FileName));
            if (s_store is not null && s_store.Path == path) return s_store;
            s_store?.Dispose();
            s_store = null;
            if (s_failedPath == path) return null;
            try
            {
                s_store = new AnalyticsStore(path);
                s_failedPath = null;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                s_failedPath = path;
                Log.Error($"Analytics: cannot open the database {path}: {e.Message}; events are not stored");
            }
            return s_store;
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
            s_scratch[n++] = p.Kind == AnalyticsParameterKind.String && p.StringValue!.Length > AnalyticsLimits.MaxStringValueLength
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
            store.InsertEvent(name, s_scratch.AsSpan(0, n));
            EventsLogged++;
            s_writeFailure.Succeeded();
        }
        catch (SqliteException e)
        {
            EventsDropped++;
            // A full or read-only disk fails every event alike: the first one says it.
            s_writeFailure.Failed(e.Message);
        }
        finally
        {
            Array.Clear(s_scratch, 0, n);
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
        s_store?.Dispose();
        s_store = null;
        s_failedPath = null;
        s_writeFailure = new FailureNotice("Analytics: storing events", LogType.Error);
        EventsLogged = 0;
        EventsDropped = 0;
    }
}
