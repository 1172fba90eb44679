using System.CommandLine;
using Doubleroll.DevTools.Editor;
using Doubleroll.Engine;

namespace Doubleroll;

/// <summary>
/// <c>--edit NAME</c>: opens the level description NAME (tools/LevelBuilder/levels/NAME.lvl, or a
/// new one; a path opens that file) in the level editor's scene in the window.
/// </summary>
internal static class DevEdit
{
    /// <summary>The option that opens the level editor.</summary>
    public static OptionGroup Options()
    {
        var edit = new Option<string?>("--edit") { Description = "Open the level NAME (tools/LevelBuilder/levels/NAME.lvl, or a new one) in the level editor, in the window.", HelpName = "NAME" };
        return new OptionGroup((r, o) => o with { Edit = r.GetValue(edit) }, edit);
    }

    public static int Run(GameLoop loop, RunOptions o)
    {
        var levels = FindLevels();
        if (levels is null)
        {
            Console.Error.WriteLine($"error: --edit needs the checkout's tools/LevelBuilder/levels beside the content folder {Resources.Root}");
            return 2;
        }
        try
        {
            EditorScene.Open(o.Edit!, levels, Resources.Root);
        }
        catch (Doubleroll.Tools.LevelBuilder.LevelBuildException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --edit {o.Edit}: {e.Message}");
            return 2;
        }
        EditorScene.Register();
        var window = new RunOptions
        {
            Window = o.Window ?? "1280x720",
            Screenshot = o.Screenshot,
            ScreenshotWhen = o.ScreenshotOn == WindowRunner.EditorMoment ? EditorScene.MeasuredMoment() : null,
            Frames = o.Frames,
            Stats = o.Stats,
            FrameTime = o.FrameTime,
            Scene = EditorScene.Name,
            // A replay played back from the editor sets its frames' times and how many run per drawing.
            FrameTimeSource = EditorPlayback.FrameTime,
            FramesPerDraw = EditorPlayback.FramesPerDraw,
        };
        return WindowRunner.Run(loop, window);
    }

    private static string? FindLevels()
    {
        var parent = Directory.GetParent(Path.GetFullPath(Resources.Root))?.FullName;
        if (parent is null) return null;
        var dir = Path.Combine(parent, "tools", "LevelBuilder", "levels");
        return Directory.Exists(dir) ? dir : null;
    }
}
