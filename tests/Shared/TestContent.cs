using System.Runtime.CompilerServices;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// The checkout's folders, found from this source file's place rather than from the build's
/// (test builds may live anywhere, e.g. under another artifacts folder).
/// </summary>
public static class TestContent
{
    /// <summary>The checkout's root folder.</summary>
    public static string Checkout { get; } = FindCheckout();

    /// <summary>The checkout's content folder, the one the game ships.</summary>
    public static string Root { get; } = Path.Combine(Checkout, "content");

    private static string FindCheckout([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
