namespace Doubleroll.Engine.Tests.Robustness;

/// <summary>
/// The shipped assemblies are built with mapped source paths: a stack trace (which the log and the
/// analytics exception events carry) names the source file from the checkout's root, never the
/// folder of the machine that built it.
/// </summary>
public sealed class SourcePathTests
{
    [Fact]
    public void A_stack_trace_out_of_the_engine_names_no_machine_path()
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Doubleroll.Engine.Tests.Core.DataTests.Inner>("not json"));

        // The engine's own frames (the test's frames name the test's sources, which keep real paths).
        var engineFrames = (e.StackTrace ?? "").Split('\n').Where(l => l.Contains(" in ", StringComparison.Ordinal) && !l.Contains(".Tests.", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(engineFrames);
        Assert.Contains(engineFrames, l => l.Contains("/_/src/Engine/Records/JsonRecord.cs", StringComparison.Ordinal));
        Assert.All(engineFrames, l => Assert.DoesNotContain(TestContent.Checkout, l));
    }
}
