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
        public long FailedAtMs;
        public FailureNotice OpenFailure = new("Analytics: opening the database", LogType.Error);
        public readonly FailureNotice LowSpace = new("Analytics: storing events", LogType.Warning);
        public Func<long> ClockMs = () => Environment.TickCount64;
        public Func<string, long?> FreeBytes = FreeBytesOn;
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

    /// <summary>Least free space (bytes) on the data folder's disk for storing an event: the rest is kept for the save and the preferences.</summary>
    public const long ReservedBytes = 2 * 1024 * 1024;

    /// <summary>Time (ms) after a failed opening before the next event tries again.</summary>
    public const long RetryAfterMs = 60_000;

    /// <summary>
    /// The database of the current data folder, or null when it cannot be opened. A file that is
    /// not a database (or is damaged) is set aside as <c>analytics.db.bad-TIME</c> and a fresh one
    /// started; another failure (a full disk) is tried again at the first use a minute later. Each
    /// failure is logged once.
    /// </summary>
    public static AnalyticsStore? Store
    {
        get
        {
            var path = Path.GetFullPath(DataFolder.File(AnalyticsStore.FileName));
            var st = S;
            if (st.Store is not null && st.Store.Path == path) return st.Store;
            st.Store?.Dispose();
            st.Store = null;
            if (st.FailedPath == path && st.ClockMs() - st.FailedAtMs < RetryAfterMs) return null;
            try
            {
                try { st.Store = new AnalyticsStore(path); }
                catch (SqliteException e) when (IsDamage(e) && File.Exists(path))
                {
                    var aside = SetAside(path);
                    Log.Warning($"Analytics: the database {path} is damaged ({e.Message}); set aside as {Path.GetFileName(aside)}, a fresh one is started");
                    st.Store = new AnalyticsStore(path);
                }
                st.FailedPath = null;
                st.OpenFailure.Succeeded();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                st.FailedPath = path;
                st.FailedAtMs = st.ClockMs();
                st.OpenFailure.Failed($"cannot open {path}: {e.Message}; events are not stored until it opens");
            }
            return st.Store;
        }
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file is not (or no longer) a database.
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    // Moves the damaged file and its journal files out of the way; returns the new name of the file.
    private static string SetAside(string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        SqliteConnection.ClearAllPools();
        File.Move(path, aside);
        foreach (var journal in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
        return aside;
    }

    private static long? FreeBytesOn(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>Replaces the clock of the retry and the free-space probe (tests).</summary>
    internal static void UseProbes(Func<long>? clockMs = null, Func<string, long?>? freeBytes = null)
    {
        if (clockMs is not null) S.ClockMs = clockMs;
        if (freeBytes is not null) S.FreeBytes = freeBytes;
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
            Array.Clear(S.Scratch, 0, n);
            return;
        }
        try
        {
            // The write-ahead log grows before it is folded back: the last of the disk is the save's.
            if (S.FreeBytes(Path.GetDirectoryName(store.Path)!) is { } free && free < ReservedBytes)
            {
                EventsDropped++;
                S.LowSpace.Failed($"the disk holding {store.Path} has {free / 1024} KB free, less than the {ReservedBytes / 1024} KB kept for the save; events are dropped until space returns");
                return;
            }
            S.LowSpace.Succeeded();
            store.InsertEvent(name, S.Scratch.AsSpan(0, n));
            EventsLogged++;
            S.WriteFailure.Succeeded();
        }
        catch (SqliteException e)
        {
            EventsDropped++;
            // A full or read-only disk fails every event alike: the first one says it.
            S.WriteFailure.Failed(e.Message);
            // A file damaged while open is set aside at the next event.
            if (IsDamage(e))
            {
                S.Store?.Dispose();
                S.Store = null;
                try
                {
                    if (File.Exists(store.Path))
                        Log.Warning($"Analytics: the database {store.Path} is damaged; set aside as {Path.GetFileName(SetAside(store.Path))}, a fresh one is started");
                }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    S.WriteFailure.Failed($"the damaged database cannot be set aside: {moveError.Message}");
                }
            }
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
        st.FailedAtMs = 0;
        st.OpenFailure = new FailureNotice("Analytics: opening the database", LogType.Error);
        EventsLogged = 0;
        EventsDropped = 0;
    }
}
