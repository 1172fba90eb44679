namespace Doubleroll.Tests.Shared;

/// <summary>
/// Tests that need something of the machine (a display or Xvfb, a system font) call
/// <see cref="Need(bool, string, string)"/> first. On a developer's machine a missing piece skips the test with the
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

    /// <summary>What a test needs of the machine and lacks: what it is and the command that installs it.</summary>
    public sealed record Gap(string What, string Install)
    {
        /// <summary>The skip reason (or, under CI, the failure).</summary>
        public string Message => $"needs {What}, which this machine lacks; install it with: {Install}";
    }

    /// <summary>
    /// Skips (or, under CI, fails) the running test unless <paramref name="present"/>.
    /// The test must be a <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>, and this must be
    /// called within it: a plain <c>[Fact]</c> or <c>[Theory]</c> would report the skip as a
    /// failure on exactly the machines that lack the piece, and a class or collection fixture's
    /// constructor would fail every test of its class there, so either fails here on every
    /// machine, present or not. A fixture calls <see cref="Check"/> instead and its tests pass the
    /// gap it found to <see cref="Need(Gap?)"/>.
    /// </summary>
    public static void Need(bool present, string what, string install) => Need(present ? null : new Gap(what, install));

    /// <summary>Skips (or, under CI, fails) the running test when <paramref name="gap"/> is not null; see <see cref="Need(bool, string, string)"/>.</summary>
    public static void Need(Gap? gap)
    {
        if (CallingTest() is { } fault) Assert.Fail(fault);
        if (gap is null) return;
        if (Required) Assert.Fail($"{gap.Message} (required because CI=true)");
        throw new SkipException(gap.Message);
    }

    /// <summary>
    /// For a class or collection fixture: null when <paramref name="present"/>, else the gap, which
    /// the fixture keeps (doing without the piece) and each of its tests hands to <see cref="Need(Gap?)"/>.
    /// </summary>
    public static Gap? Check(bool present, string what, string install) => present ? null : new Gap(what, install);

    // Null when a skippable test method is on the calling stack; else what is wrong.
    private static string? CallingTest()
    {
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = TestMethodOf(frame.GetMethod());
            if (method is null) continue;
            var fact = method.GetCustomAttributes(typeof(FactAttribute), inherit: true).Cast<FactAttribute>().FirstOrDefault();
            if (fact is null) continue;
            return fact is SkippableFactAttribute or SkippableTheoryAttribute
                ? null
                : $"{method.DeclaringType?.Name}.{method.Name} needs something of the machine but is a [{fact.GetType().Name.Replace("Attribute", "")}]: make it [SkippableFact] or [SkippableTheory], or it fails instead of skipping where the piece is missing";
        }
        return "Requirement.Need was called outside a test method (a fixture's constructor, another thread): the fixture should call Requirement.Check and keep the gap, and each test pass it to Requirement.Need, so that a missing piece skips the tests instead of failing the fixture";
    }

    // The method itself, or for an async method's state machine the method that owns it.
    private static System.Reflection.MethodBase? TestMethodOf(System.Reflection.MethodBase? m)
    {
        if (m?.DeclaringType is not { } type) return m;
        if (m.Name != "MoveNext" || type.DeclaringType is not { } outer) return m;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
        return outer.GetMethods(all).FirstOrDefault(o =>
            o.GetCustomAttributes(typeof(System.Runtime.CompilerServices.StateMachineAttribute), false)
                .Cast<System.Runtime.CompilerServices.StateMachineAttribute>().Any(a => a.StateMachineType == type)) ?? m;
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
