using System.Reflection;

namespace Doubleroll;

/// <summary>
/// Finds this program's content folder, which the engine is then given: the folder named by
/// <c>DOUBLEROLL_CONTENT</c>, else "content" beside the program, else the "content" folder of the
/// checkout (the folder holding <c>Doubleroll.slnx</c>) above the working folder or above the
/// program, else the checkout the program was built from (recorded in the assembly).
/// </summary>
internal static class ContentLocator
{
    /// <summary>The file that marks the checkout's root.</summary>
    private const string CheckoutMarker = "Doubleroll.slnx";

    /// <summary>The content folder, or "content" under the working folder when none is found (the caller reports it).</summary>
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("DOUBLEROLL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        if (InCheckoutAbove(Directory.GetCurrentDirectory()) is { } fromWorkingFolder) return fromWorkingFolder;
        if (InCheckoutAbove(AppContext.BaseDirectory) is { } fromProgram) return fromProgram;
        foreach (var meta in typeof(ContentLocator).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta is { Key: "DoublerollContentRoot", Value: { } built } && Directory.Exists(built)) return built;
        }
        return Path.GetFullPath("content");
    }

    private static string? InCheckoutAbove(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, CheckoutMarker))) return c;
        }
        return null;
    }
}
