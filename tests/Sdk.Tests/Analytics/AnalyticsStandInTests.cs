/*
 * Tests the local analytics store through the public logging calls, then reads the stored rows
 * back through the context's Store. It covers accepted and refused events, databases that cannot
 * be written or opened, the per-level report and the recorded attribution calls. Failures must not
 * reach the caller as exceptions: they show up in the EventsDropped counter and in a single log
 * line per outage.
 */
using Doubleroll.Sdk.Analytics;
using Doubleroll.Sdk.Attribution;

namespace Doubleroll.Sdk.Tests.Analytics;

/// <summary>The local analytics service: what it stores, what it refuses, and the report over it.</summary>
public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    [Fact]
    public void Typed_parameters_are_stored_in_order_with_their_types()
    {
        // long.MaxValue has no exact double form, so it survives only if whole numbers are stored
        // apart from fractions.
        AnalyticsService.LogEvent("nb_revenue", new AnalyticsParameter("placement", "interstitial"), new AnalyticsParameter("revenue", 0.0125), new AnalyticsParameter("n", long.MaxValue));
        var e = Assert.Single(_ctx.Store.LatestEvents(10));
        Assert.Equal("nb_revenue", e.Name);
        Assert.Equal([AnalyticsParameterKind.String, AnalyticsParameterKind.Double, AnalyticsParameterKind.Long], e.Parameters.Select(p => p.Kind));
        Assert.Equal("interstitial", e.Parameters[0].StringValue);
        Assert.Equal(0.0125, e.Parameters[1].DoubleValue);
        Assert.Equal(long.MaxValue, e.Parameters[2].LongValue);
    }

    /// <summary>
    /// Covers a missing name, a leading digit, a space, and a name of 43 characters. Each refusal
    /// adds one to the drop counter and logs one warning.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1starts_with_digit")]
    [InlineData("has space")]
    [InlineData("a_name_that_is_much_longer_than_forty_chars")]
    public void Bad_event_names_are_refused_with_a_warning(string name)
    {
        AnalyticsService.LogEvent(name);
        Assert.Equal(0, _ctx.Store.CountEvents());
        Assert.Equal(1, AnalyticsService.EventsDropped);
        Assert.Single(_ctx.LogsOf(Doubleroll.Engine.LogType.Warning));
    }

    [Fact]
    public void A_database_that_refuses_writes_is_reported_once_and_its_recovery_once()
    {
        // A read-only connection fails every insert the same way, as a full disk does.
        using (var r = _ctx.Store.Query("PRAGMA query_only = 1")) r.Read();
        // Two event names alternate, so the single error shows that the notice is limited per
        // outage and not per name.
        for (int i = 0; i < 5; i++) AnalyticsService.LogEvent(i % 2 == 0 ? "level_start" : "level_end");
        Assert.Equal(5, AnalyticsService.EventsDropped);
        Assert.Single(_ctx.LogsOf(Doubleroll.Engine.LogType.Error));

        // Writing works again from here. The five dropped events are not replayed, so only the two
        // new ones are counted.
        using (var r = _ctx.Store.Query("PRAGMA query_only = 0")) r.Read();
        AnalyticsService.LogEvent("level_start");
        AnalyticsService.LogEvent("level_end");
        Assert.Equal(2, _ctx.Store.CountEvents());
        Assert.Single(_ctx.LogsOf(Doubleroll.Engine.LogType.Message), t => t.Contains("works again"));
    }

    /// <summary>
    /// The value is 103 UTF-16 units long: 99 letters and two emoji of two units each. A cut at 100
    /// would keep half of the first emoji, so the text has to end one unit earlier, at 99.
    /// </summary>
    [Fact]
    public void Long_string_values_are_cut_to_the_service_limit_without_splitting_a_pair()
    {
        AnalyticsService.LogEvent("e", new AnalyticsParameter("s", new string('a', 99) + "😀😀"));
        var stored = Assert.Single(_ctx.Store.LatestEvents(1)).Parameters[0].StringValue!;
        Assert.Equal(new string('a', 99), stored);
    }

    [Fact]
    public void An_unopenable_database_drops_events_with_one_error_and_no_exception()
    {
        // A folder where the database file should be makes the open fail.
        Directory.CreateDirectory(Path.Combine(_ctx.DataDir, AnalyticsStore.FileName));
        // The first event is what opens the database, so the folder made above is already in its
        // way.
        AnalyticsService.LogEvent("a");
        AnalyticsService.LogEvent("b");
        Assert.Null(AnalyticsService.Store);
        Assert.Equal(2, AnalyticsService.EventsDropped);
        Assert.Single(_ctx.LogsOf(Doubleroll.Engine.LogType.Error));
        Assert.Empty(_ctx.LogsOf(Doubleroll.Engine.LogType.Exception));
    }

    /// <summary>
    /// Index and level name come first, as in the game's level events, and the extra pairs follow
    /// as whole numbers.
    /// </summary>
    private static AnalyticsParameter[] Level(long index, string name, params (string n, long v)[] more) =>
        [new(AnalyticsNames.ParameterIndex, index), new(AnalyticsNames.ParameterLevelName, name), .. more.Select(m => new AnalyticsParameter(m.n, m.v))];

    [Fact]
    public void The_report_summarises_each_level_and_lists_the_latest_events()
    {
        // Level 0: two attempts failed, then won in 30 s and 50 s over two plays.
        for (int play = 0; play < 2; play++)
        {
            AnalyticsService.LogEvent(AnalyticsNames.EventLevelStart, Level(0, "Level_001"));
            AnalyticsService.LogEvent(AnalyticsReport.LevelFailureEvent, Level(0, "Level_001"));
            if (play == 0) AnalyticsService.LogEvent(AnalyticsReport.LevelFailureEvent, Level(0, "Level_001"));
            AnalyticsService.LogEvent(AnalyticsNames.EventLevelEnd, Level(0, "Level_001", ("level_time", play == 0 ? 30000 : 50000), ("failure", play == 0 ? 2 : 1)));
        }
        // Level 1 is started but not finished, which makes its two averages null instead of zero.
        AnalyticsService.LogEvent(AnalyticsNames.EventLevelStart, Level(1, "Level_002"));
        // The system service's own level start carries no index and is not counted.
        AnalyticsService.LogEvent(AnalyticsNames.EventLevelStart, new AnalyticsParameter("total_play_time", 12.5));

        var rows = AnalyticsReport.Summarize(_ctx.Store);
        Assert.Equal(2, rows.Count);
        // Two starts, three failures and two wins. The times average (30000 + 50000) / 2 = 40000
        // ms, shown as 40 s, and the failures per win average (2 + 1) / 2 = 1.5.
        Assert.Equal(new AnalyticsReport.LevelSummary(0, "Level_001", 2, 3, 2, 40.0, 1.5), rows[0]);
        Assert.Equal(new AnalyticsReport.LevelSummary(1, "Level_002", 1, 0, 0, null, null), rows[1]);

        var output = new StringWriter();
        // Nine events were logged, and the last three are the second win and the two later starts.
        // The win with failure=2 is the fourth, so it must not be listed.
        Assert.Equal(0, AnalyticsReport.Print(output, _ctx.Store.Path, 3));
        var text = output.ToString();
        Assert.Contains("Latest 3 events:", text);
        Assert.Contains("total_play_time=12.5", text);
        Assert.DoesNotContain("failure=2", text);
        Assert.Contains("Level_001", text);
        Assert.Contains("40.00", text);
        Assert.Contains("1.50", text);
    }

    /// <summary>
    /// The status is returned as 1, against 0 for a printed report, and the reason goes to the same
    /// writer as the report.
    /// </summary>
    [Fact]
    public void The_report_of_a_missing_database_says_so_and_fails()
    {
        var output = new StringWriter();
        Assert.Equal(1, AnalyticsReport.Print(output, Path.Combine(_ctx.DataDir, "none.db"), 10));
        Assert.Contains("no analytics database", output.ToString());
    }

    [Fact]
    public void Attribution_calls_are_recorded_and_out_of_range_values_refused()
    {
        var a = AttributionService.GetInstance("KEY")!;
        a.RegisterAppForAdNetworkAttribution();
        a.Connect();
        a.UpdateConversionValue(17);
        // The value 64 is refused without a trace in the stored calls, and ConversionValue stays
        // at 17.
        a.UpdateConversionValue(64);
        // The calls are stored in the order they were made, and those without a number carry null.
        Assert.Equal([("register", null), ("connect", null), ("conversion_value", 17L)], _ctx.Store.AttributionCalls());
        Assert.Equal(17, a.ConversionValue);
        Assert.Null(AttributionService.GetInstance(""));
        Assert.DoesNotContain(_ctx.Logs, l => l.Text.Contains("KEY", StringComparison.Ordinal));
    }
}
