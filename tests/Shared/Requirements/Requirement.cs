namespace Doubleroll.Tests.Shared;

/// <summary>
/// Tests that need something of the machine (a display or Xvfb, a system font) call
/// <see cref="Need"/> first. On a developer's machine a missing piece skips the test with the
/// reason and the one command that installs it, so a fresh clone's <c>dotnet test</c> passes;
/// under CI (<c>CI=true</c>) the same piece is required and its absence fails the test, so
/// nothing is skipped unseen where it matters.
/// </summary>
internal static class Requirement
{
    /// <summary>True when the environment says this is a CI run (<c>CI=true</c> or <c>CI=1</c>).</summary>
    public static bool Required
    {
        get
        {
            var ci = Environment.GetEnvironmentVariable("CI");
            return string.Equals(ci, "true", StringComparison.OrdinalIgnoreCase) || ci == "1";
        }
    }

    /// <summary>
    /// Skips (or, under CI, fails) the running test unless <paramref name="present"/>.
    /// The test must be a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>.
    /// </summary>
    public static void Need(bool present, string what, string install)
    {
        if (present) return;
        var message = $"needs {what}, which this machine lacks; install it with: {install}";
        if (Required) Assert.Fail($"{message} (required because CI=true)");
        throw new SkipException(message);
    }

    /// <summary>The full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
