using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRunner
{
    public static int Run(GameLoop loop, RunOptions o)
    {
        Log.Error("the window host is not built yet; use --headless");
        return 3;
    }
}
