using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Doubleroll.Sdk.Tests.Analytics;

/// <summary>
/// Analytics repair themselves: a damaged database is set aside and a fresh one started, a failed
/// opening is tried again a minute later, and the last of the disk is left to the save.
/// </summary>
public sealed class AnalyticsRecoveryTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    private string Database => Path.Combine(_ctx.DataDir, AnalyticsStore.FileName);

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text", "not a database at all, just some words\n"u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        // A real header with the pages behind it overwritten.
        { "malformed", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xA5, 8176)] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_database_is_set_aside_once_and_events_go_to_a_fresh_one(string kind, byte[] content)
    {
        AnalyticsService.Close();
        File.WriteAllBytes(Database, content);

        AnalyticsService.LogEvent("level_start");
        AnalyticsService.LogEvent("level_end");

        Assert.Equal(2, _ctx.Store.CountEvents());
        var aside = Assert.Single(Directory.GetFiles(_ctx.DataDir, AnalyticsStore.FileName + ".bad-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(_ctx.LogsOf(LogType.Warning), t => t.Contains("set aside"));
        Assert.Empty(_ctx.LogsOf(LogType.Error));
        _ = kind;
    }

    [Fact]
    public void A_failed_opening_is_tried_again_a_minute_later_with_one_notice()
    {
        long now = 0;
        AnalyticsService.Close();
        AnalyticsService.UseProbes(clockMs: () => now);
        // A folder in the database's place fails the opening as a full disk does.
        Directory.CreateDirectory(Database);
        for (int i = 0; i < 5; i++) AnalyticsService.LogEvent("level_end");
        now += AnalyticsService.RetryAfterMs + 1;
        AnalyticsService.LogEvent("level_end");
        Assert.Single(_ctx.LogsOf(LogType.Error));

        // Space returns: within the minute nothing is tried, after it the database opens.
        Directory.Delete(Database);
        now += 1000;
        AnalyticsService.LogEvent("level_end");
        Assert.Equal(6 + 1, AnalyticsService.EventsDropped);
        now += AnalyticsService.RetryAfterMs;
        AnalyticsService.LogEvent("level_end");

        Assert.Equal(1, _ctx.Store.CountEvents());
        Assert.Single(_ctx.LogsOf(LogType.Error));
        Assert.Single(_ctx.LogsOf(LogType.Message), t => t.Contains("works again"));
    }

    [Fact]
    public void Events_are_dropped_when_the_disk_is_nearly_full_and_stored_again_after()
    {
        long free = 96 * 1024;
        AnalyticsService.UseProbes(freeBytes: _ => free);
        for (int i = 0; i < 4; i++) AnalyticsService.LogEvent("level_end");
        Assert.Equal(0, _ctx.Store.CountEvents());
        Assert.Single(_ctx.LogsOf(LogType.Warning), t => t.Contains("kept for the save"));

        free = 50L * 1024 * 1024;
        AnalyticsService.LogEvent("level_end");
        Assert.Equal(1, _ctx.Store.CountEvents());
    }
}
