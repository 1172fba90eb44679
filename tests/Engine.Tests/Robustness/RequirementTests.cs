using FailException = Xunit.Sdk.FailException;
using SkipException = Xunit.SkipException;

namespace Doubleroll.Engine.Tests.Robustness;

/// <summary>
/// The helper that skips a test for want of something of the machine: a missing piece skips a
/// skippable test and fails it under CI; and a test or fixture that could not skip fails on every
/// machine, so the fault shows where the piece is installed too.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class RequirementTests : IDisposable
{
    private readonly string? _ci = Environment.GetEnvironmentVariable("CI");

    public void Dispose() => Environment.SetEnvironmentVariable("CI", _ci);

    [SkippableTheory]
    [InlineData(null, typeof(SkipException))]
    [InlineData("true", typeof(FailException))]
    [InlineData("1", typeof(FailException))]
    public void A_missing_piece_skips_the_test_or_fails_it_under_CI(string? ci, Type expected)
    {
        Environment.SetEnvironmentVariable("CI", ci);
        var e = Assert.ThrowsAny<Exception>(() => Requirement.Need(false, "a thing", "apt-get install thing"));
        Assert.IsType(expected, e);
        Assert.Contains("needs a thing, which this machine lacks; install it with: apt-get install thing", e.Message);
        Requirement.Need(true, "a thing", "apt-get install thing");
    }

    [Fact]
    public void A_plain_fact_that_needs_a_piece_fails_even_where_the_piece_is_present()
    {
        Environment.SetEnvironmentVariable("CI", null);
        var e = Assert.Throws<FailException>(() => Requirement.Need(true, "a thing", "apt-get install thing"));
        Assert.Contains("[SkippableFact]", e.Message);
        Assert.Contains(nameof(A_plain_fact_that_needs_a_piece_fails_even_where_the_piece_is_present), e.Message);
    }

    [SkippableFact]
    public async Task An_async_skippable_test_may_need_a_piece()
    {
        await Task.Yield();
        Requirement.Need(true, "a thing", "apt-get install thing");
    }

    // As a class or collection fixture's constructor would: no test method on the stack.
    [SkippableFact]
    public async Task A_fixture_keeps_the_gap_and_its_tests_skip_on_it()
    {
        Environment.SetEnvironmentVariable("CI", null);
        var outside = await Task.Run(() => Record.Exception(() => Requirement.Need(true, "a thing", "apt-get install thing")));
        Assert.IsType<FailException>(outside);
        Assert.Contains("Requirement.Check", outside.Message);

        Assert.Null(Requirement.Check(true, "a thing", "apt-get install thing"));
        var gap = await Task.Run(() => Requirement.Check(false, "a thing", "apt-get install thing"));
        Assert.NotNull(gap);
        Requirement.Need((Requirement.Gap?)null);
        var e = Assert.Throws<SkipException>(() => Requirement.Need(gap));
        Assert.Contains("apt-get install thing", e.Message);
    }
}
