using System.Globalization;
using System.Text.Json;

namespace Doubleroll.Engine;

/// <summary>
/// Key-value preferences (string, int, float), kept as one JSON object in "preferences.json"
/// in the data folder. Changes are held in memory until <see cref="Save"/> or
/// <see cref="SaveInBackground"/> (the host also saves when the game pauses and quits). The file is replaced atomically, so a crash during a save
/// leaves the previous one. An unreadable file (not JSON, not an object, larger than
/// <see cref="MaxFileBytes"/>) is logged and starts empty; an entry whose name or text cannot be
/// decoded is logged and skipped, the others are kept. A save that fails is logged once, and again
/// only when the failure changes or saving works again.
/// </summary>
public static class Preferences
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Files larger than this (bytes) are refused on loading: a few small records live here.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // One engine context's preferences.
    private sealed class State : IDisposable
    {
        public readonly FailureNotice SaveFailure = new("saving preferences");
        public readonly object WriteLock = new();
        public Dictionary<string, JsonElement>? Values;
        public string? LoadedFrom;
        public volatile bool Dirty;
        // Every encoded snapshot gets the next number. A write of a snapshot older than one already
        // encoded is skipped: the newer one holds all it held and is written after it (or is being
        // written now), so a late write never undoes a newer save and one frame's saves cost one write.
        public long Encoded;
        public long Written;
        public Task Pending = Task.CompletedTask;

        public void WaitForWrites()
        {
            try
            {
                Pending.Wait();
            }
            catch (AggregateException e)
            {
                // A write that failed in a way the writer does not expect must not stop whoever
                // waits (a context's clean-up goes on to close its other files).
                Log.Exception(e.GetBaseException(), "Preferences: background save");
                Pending = Task.CompletedTask;
            }
        }

        // A context that goes away finishes its writes first: nothing the player did is lost.
        public void Dispose() => WaitForWrites();
    }

    private static State S => EngineContext.Current.Get<State>();

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = DataFolder.File(FileName);
            var state = S;
            if (state.Values is null || state.LoadedFrom != path) Load(path);
            return state.Values!;
        }
    }

    private static void Load(string path)
    {
        var state = S;
        // A write still under way holds newer values than the file: reading before it lands would
        // take the old ones back, and the next save would write them over the new.
        state.WaitForWrites();
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        state.LoadedFrom = path;
        state.Values = values;
        state.Dirty = false;
        if (!File.Exists(path))
        {
            Log.Message($"no preferences file {path} yet; starting empty");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(DataFiles.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            int skipped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Such an entry would throw when it is read or saved again, at every start.
                if (!TryName(p, out var name) || !JsonText.IsDecodable(p.Value))
                {
                    skipped++;
                    continue;
                }
                values[name] = p.Value.Clone();
            }
            if (skipped > 0)
            {
                Log.Warning($"preferences file {path}: {skipped} entries with undecodable text were skipped");
                S.Dirty = true;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"preferences file {path} is unreadable and starts empty: {e.Message}");
            values.Clear();
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>Forgets the in-memory copy (tests, or a change of data folder).</summary>
    public static void Reload() => S.Values = null;

    /// <summary>True when a value is stored under <paramref name="key"/> (ordinal), of any type.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>Forgets every value; the file changes at the next <see cref="Save"/>.</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        S.Dirty = true;
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a string.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>The whole number stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a 32-bit integer.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    /// <summary>The number stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a number.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value; written at the next <see cref="Save"/>.</summary>
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value; written at the next <see cref="Save"/>.</summary>
    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> (not-a-number and infinities as 0), replacing any value; written at the next <see cref="Save"/>.</summary>
    public static void SetFloat(string key, float value) =>
        Set(key, JsonDocument.Parse(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0").RootElement.Clone());

    private static void Set(string key, JsonElement value)
    {
        Values[key] = value;
        S.Dirty = true;
    }

    /// <summary>
    /// Writes the preferences to disk if anything changed, and returns once they are there: it
    /// also waits for any <see cref="SaveInBackground"/> still writing.
    /// </summary>
    public static void Save()
    {
        var state = S;
        // Never read means never changed: the data folder is not even looked at.
        if (state.Values is not null && TryEncode(state, out var path, out var bytes, out long version)) Write(state, path, bytes, version);
        state.WaitForWrites();
    }

    /// <summary>
    /// Like <see cref="Save"/>, but the file is written on a worker: the values are taken now, and
    /// the caller does not wait for the disk (a write flushed to disk costs 10–20 ms, a visible
    /// stall when it lands in a frame of play). Writes happen in the order they were asked for;
    /// <see cref="Save"/>, and the end of the engine context, wait for them.
    /// </summary>
    public static void SaveInBackground()
    {
        var state = S;
        if (state.Values is null) return;
        if (!TryEncode(state, out var path, out var bytes, out long version)) return;
        state.Pending = state.Pending.ContinueWith(_ => Write(state, path, bytes, version),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static bool TryEncode(State state, out string path, out byte[] bytes, out long version)
    {
        path = "";
        bytes = [];
        version = 0;
        var values = Values;
        if (!state.Dirty) return false;
        try
        {
            path = state.LoadedFrom!;
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(k);
                    v.WriteTo(w);
                }
                w.WriteEndObject();
            }
            bytes = stream.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The notice is shared with the writer on its worker.
            lock (state.WriteLock) state.SaveFailure.Failed(e);
            return false;
        }
        state.Dirty = false;
        version = Interlocked.Increment(ref state.Encoded);
        return true;
    }

    private static void Write(State state, string path, byte[] bytes, long version)
    {
        lock (state.WriteLock)
        {
            if (version <= state.Written || version < Interlocked.Read(ref state.Encoded)) return;
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                state.Written = version;
                state.SaveFailure.Succeeded();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                // Left to change, so the next save tries again. A read-only or full disk fails
                // every save the same way: the first one says it.
                state.Dirty = true;
                state.SaveFailure.Failed(e);
            }
        }
    }
}
