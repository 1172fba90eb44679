using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Doubleroll.Sdk.Analytics;

/// <summary>
/// The "analytics" command's report: the newest events with their parameters, the user
/// properties, and a summary per level (by the level-index parameter): starts, failures, ends,
/// mean level time of the ends and mean failures per end.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>Name of the game's level-failure event counted as a failure.</summary>
    public const string LevelFailureEvent = "nb_level_failure";

    /// <summary>One row of the per-level summary.</summary>
    public sealed record LevelSummary(long Index, string Name, int Starts, int Failures, int Ends, double? MeanLevelTimeSeconds, double? MeanFailuresPerEnd);

    /// <summary>
    /// Writes the report of the database at <paramref name="databasePath"/> to <paramref name="output"/>,
    /// with the newest <paramref name="latest"/> events. Returns 0, or 1 (with a message) when the
    /// file is missing or is not an analytics database.
    /// </summary>
    public static int Print(TextWriter output, string databasePath, int latest)
    {
        if (!File.Exists(databasePath))
        {
            output.WriteLine($"no analytics database at {databasePath} (it is created when the game first runs)");
            return 1;
        }
        try
        {
            using var store = new AnalyticsStore(databasePath, readOnly: true);
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine($"Analytics database: {store.Path}");
            output.WriteLine($"Events: {store.CountEvents()}");
            output.WriteLine();
            var events = store.LatestEvents(Math.Max(0, latest));
            output.WriteLine($"Latest {events.Count} events:");
            foreach (var e in events)
            {
                var ps = string.Join(" ", e.Parameters.Select(p => p.ToString()));
                output.WriteLine($"  #{e.Id,-6} {e.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss", inv)}  {e.Name,-18} {ps}".TrimEnd());
            }
            var props = store.UserProperties();
            if (props.Count > 0)
            {
                output.WriteLine();
                output.WriteLine("User properties:");
                foreach (var (k, v) in props) output.WriteLine($"  {k} = {v}");
            }
            output.WriteLine();
            output.WriteLine("Per level:");
            output.WriteLine($"  {"level",5}  {"name",-16} {"starts",6} {"failures",8} {"ends",5} {"mean time (s)",13} {"failures/end",12}");
            foreach (var s in Summarize(store))
            {
                string time = s.MeanLevelTimeSeconds is { } t ? t.ToString("F2", inv) : "-";
                string fpe = s.MeanFailuresPerEnd is { } f ? f.ToString("F2", inv) : "-";
                output.WriteLine($"  {s.Index,5}  {Short(s.Name, 16),-16} {s.Starts,6} {s.Failures,8} {s.Ends,5} {time,13} {fpe,12}");
            }
            return 0;
        }
        catch (SqliteException e)
        {
            output.WriteLine($"{databasePath} is not a readable analytics database: {e.Message}");
            return 1;
        }
    }

    /// <summary>The per-level summary, by level index ascending. Events without a level index are not counted.</summary>
    public static List<LevelSummary> Summarize(AnalyticsStore store)
    {
        const string sql = $"""
            SELECT e.name,
              (SELECT int_value FROM event_params p WHERE p.event_id = e.id AND p.name = '{AnalyticsNames.ParameterIndex}' AND p.kind = 'long'),
              (SELECT text_value FROM event_params p WHERE p.event_id = e.id AND p.name = '{AnalyticsNames.ParameterLevelName}'),
              (SELECT COALESCE(int_value, real_value) FROM event_params p WHERE p.event_id = e.id AND p.name = 'level_time'),
              (SELECT COALESCE(int_value, real_value) FROM event_params p WHERE p.event_id = e.id AND p.name = 'failure')
            FROM events e
            WHERE e.name IN ('{AnalyticsNames.EventLevelStart}', '{LevelFailureEvent}', '{AnalyticsNames.EventLevelEnd}')
            ORDER BY e.id
            """;
        var rows = new SortedDictionary<long, Acc>();
        using (var r = store.Query(sql))
        {
            while (r.Read())
            {
                if (r.IsDBNull(1)) continue;
                long index = r.GetInt64(1);
                if (!rows.TryGetValue(index, out var a)) rows[index] = a = new Acc();
                if (!r.IsDBNull(2)) a.Name = r.GetString(2);
                switch (r.GetString(0))
                {
                    case AnalyticsNames.EventLevelStart: a.Starts++; break;
                    case LevelFailureEvent: a.Failures++; break;
                    default:
                        a.Ends++;
                        // level_time is in milliseconds.
                        if (!r.IsDBNull(3)) { a.TimeSum += r.GetDouble(3) / 1000.0; a.TimeCount++; }
                        if (!r.IsDBNull(4)) { a.FailureSum += r.GetDouble(4); a.FailureCount++; }
                        break;
                }
            }
        }
        return rows.Select(kv => new LevelSummary(kv.Key, kv.Value.Name, kv.Value.Starts, kv.Value.Failures, kv.Value.Ends,
            kv.Value.TimeCount > 0 ? kv.Value.TimeSum / kv.Value.TimeCount : null,
            kv.Value.FailureCount > 0 ? kv.Value.FailureSum / kv.Value.FailureCount : null)).ToList();
    }

    private static string Short(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    private sealed class Acc
    {
        public string Name = "";
        public int Starts, Failures, Ends, TimeCount, FailureCount;
        public double TimeSum, FailureSum;
    }
}
