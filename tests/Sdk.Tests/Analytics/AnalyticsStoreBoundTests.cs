using Doubleroll.Sdk.Analytics;

namespace Doubleroll.Sdk.Tests.Analytics;

/// <summary>The analytics database keeps the newest events only, so it stops growing however long the game is played.</summary>
public sealed class AnalyticsStoreBoundTests : IDisposable
{
    private readonly string _path = Path.Combine(Directory.CreateTempSubdirectory("doubleroll-analytics-").FullName, AnalyticsStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true); }
        catch (IOException) { }
    }

    private static long Count(AnalyticsStore store, string sql)
    {
        using var r = store.Query(sql);
        r.Read();
        return r.GetInt64(0);
    }

    [Fact]
    public void Only_the_newest_events_and_their_parameters_are_kept()
    {
        using (var store = new AnalyticsStore(_path, maxEvents: 50))
        {
            for (int i = 1; i <= 200; i++)
                store.InsertEvent("level_end", [new AnalyticsParameter("index", i), new AnalyticsParameter("level_time", i * 0.5)]);

            Assert.Equal(50, store.CountEvents());
            var kept = store.LatestEvents(1000);
            Assert.Equal(Enumerable.Range(151, 50).Select(i => (long)i), kept.Select(e => e.Parameters[0].LongValue));
            // No parameter outlives its event.
            Assert.Equal(100, Count(store, "SELECT COUNT(*) FROM event_params"));
            Assert.Equal(0, Count(store, "SELECT COUNT(*) FROM event_params WHERE event_id NOT IN (SELECT id FROM events)"));

            for (int i = 0; i < 80; i++) store.InsertAttribution("conversion_value", i);
            Assert.Equal(Enumerable.Range(30, 50).Select(i => (long?)i), store.AttributionCalls().Select(c => c.value));
        }

        // A store written with a larger bound is cut down when it is opened with a smaller one.
        using (var smaller = new AnalyticsStore(_path, maxEvents: 10))
        {
            Assert.Equal(10, smaller.CountEvents());
            Assert.Equal(191, smaller.LatestEvents(10)[0].Parameters[0].LongValue);
            Assert.Equal(10, smaller.AttributionCalls().Count);
        }
    }
}
