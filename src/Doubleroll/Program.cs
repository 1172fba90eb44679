using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;
using Doubleroll.Engine.Rendering;

namespace Doubleroll;

/// <summary>Entry point: parses the command line, prepares the engine and runs a host.</summary>
internal static class Program
{
    /// <summary>The data folder's name under the user's data directory.</summary>
    internal const string ApplicationName = "doubleroll";

    /// <summary>The name players read (the window's title, the consent dialog).</summary>
    internal const string ProductName = "Doubleroll";

    private static int Main(string[] args)
    {
        // The engine knows no program: it is told what this one is called, where it keeps its data
        // and its content.
        NameTheProgram();
        Resources.Root = ContentLocator.Find();
        try
        {
            return ParseAndRun(args, Console.Error);
        }
        finally
        {
            // The whole run is one engine context: ending it finishes the writes still under way
            // (preferences saved on a worker) and closes what holds files.
#pragma warning disable RS0030 // the one place that ends the default context
            EngineContext.Default.Dispose();
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// Gives the engine this program's names: the data folder's, the product's, and the start of
    /// the window's and the sound settings' preference keys. The keys are those of every earlier
    /// version ("Doubleroll.Window.Width", "Doubleroll.Sound.Volume", …), so a player's stored
    /// window place and sound settings stay valid.
    /// </summary>
    internal static void NameTheProgram()
    {
        DataFolder.ApplicationName = ApplicationName;
        AppInfo.ProductName = ProductName;
        // Written out, not made from the product name: renaming the product must not lose them.
        WindowPreferences.KeyPrefix = "Doubleroll.Window.";
        SoundSettings.KeyPrefix = "Doubleroll.Sound.";
        FontLocator.VariablePrefix = FontVariablePrefix;
    }

    /// <summary>DOUBLEROLL_FONT_LATIN and DOUBLEROLL_FONT_CJK name the fonts to use (a file, or "none").</summary>
    internal const string FontVariablePrefix = "DOUBLEROLL_FONT_";

    /// <summary>The smallest frame time <c>--frame-time</c> takes, in seconds.</summary>
    internal const float MinFrameTime = 1e-4f;

    /// <summary>
    /// Parses and runs the command line. A command line with errors prints each error on one line
    /// (not the help) and exits with 1.
    /// </summary>
    internal static int ParseAndRun(string[] args, TextWriter errors)
    {
        var parsed = BuildCommand().Parse(args);
        if (parsed.Errors.Count == 0) return parsed.Invoke();
        foreach (var e in parsed.Errors) errors.WriteLine($"error: {Plain(e.Message)} (--help lists the options)");
        return 1;
    }

    // The parser names the type it expected by its runtime name ("System.Nullable`1[System.Int64]").
    private static string Plain(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @" as expected type '([^']*)'", m =>
            m.Groups[1].Value switch
            {
                var t when t.Contains("Int") => ": give a whole number in range",
                var t when t.Contains("Single") || t.Contains("Double") => ": give a number",
                _ => "",
            });

    // The help lists the options in this order, whichever part declares them.
    private static readonly string[] HelpOrder =
    [
        "--headless", "--frames", "--screenshot", "--data-dir", "--scene", "--log", "--frame-time", "--audio-out", "--offline",
        "--simulate-vibrator", "--unattended", "--input-script", "--autopilot", "--skill", "--seed", "--levels", "--level-table",
        "--window", "--fullscreen", "--stats", "--screenshot-on", "--lang", "--record", "--replay", "--edit",
    ];

    /// <summary>
    /// The command line: the options each part of the program declares (<see cref="OptionGroup"/>),
    /// in the help's order, and the analytics subcommand; its action reads every group's values and
    /// runs <paramref name="run"/> (<see cref="Run"/> unless a test asks otherwise).
    /// </summary>
    /// <exception cref="InvalidOperationException">An option has no place in the help's order.</exception>
    internal static RootCommand BuildCommand(Func<RunOptions, int>? run = null)
    {
        OptionGroup[] groups =
        [
            HeadlessRunner.Options(), HostOptions.Build(), ProgramStart.Options(), GameStart.Options(),
            WindowRunner.Options(), DevReplay.Options(), DevEdit.Options(),
        ];
        var root = new RootCommand("Doubleroll: steer a numbered ball down a curved road, swallow equal numbers, reach the goal hole of your number.");
        foreach (var option in groups.SelectMany(g => g.Options).OrderBy(HelpPlace)) root.Options.Add(option);
        root.Subcommands.Add(AnalyticsCommand.Build());
        run ??= Run;
        root.SetAction(result => run(groups.Aggregate(new RunOptions(), (o, g) => g.Read(result, o))));
        return root;
    }

    private static int HelpPlace(Option option)
    {
        int i = Array.IndexOf(HelpOrder, option.Name);
        return i >= 0 ? i : throw new InvalidOperationException($"option {option.Name} has no place in Program.HelpOrder");
    }

    /// <summary>"A" or "A-B" (1-based levels, A ≤ B); B is null for "A".</summary>
    internal static bool TryParseLevels(string text, out int from, out int? to)
    {
        // On failure the out values are not meaningful: "5-3" returns false with from already 5
        // and to still null. Callers must go by the result.
        from = 0;
        to = null;
        var parts = text.Split('-');
        // The dash is the separator, so a negative number cannot get through: "-3" splits into an
        // empty part and "3", and the empty part fails to parse. "1-2-3" has too many parts, and
        // "0" fails the lower bound.
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], out from) || from < 1) return false;
        if (parts.Length == 1) return true;
        // "3-7" gives 3 and 7, and "4-4" is a valid range of one level. "3-" fails here on its
        // empty second part.
        if (!int.TryParse(parts[1], out int b) || b < from) return false;
        to = b;
        return true;
    }

    /// <summary>
    /// Runs the program in the mode its options choose, after the start every mode shares
    /// (<see cref="ProgramStart"/>): a replay, the autopilot's batch run, the game or a scene
    /// headless, the level editor, or the game or a scene in the window. The analytics report is a
    /// subcommand of its own (<see cref="AnalyticsCommand"/>).
    /// </summary>
    internal static int Run(RunOptions o)
    {
        using var start = ProgramStart.Open(o, out int failed);
        if (start is null) return failed;
        try
        {
            if (o.Replay is not null) return DevReplay.Run(o);
            if (o.Record is not null) Doubleroll.DevTools.Replay.ReplayRecorder.Attach(o.Record);
            if (o.Headless && o.Autopilot) return AutopilotBatchRunner.Run(o);
            var loop = GameStart.Prepare(o);
            if (o.Headless) return HeadlessRunner.Run(loop, o);
            if (o.Edit is not null) return DevEdit.Run(loop, o);
            return WindowRunner.Run(loop, o);
        }
        finally
        {
            Doubleroll.DevTools.Replay.ReplayRecorder.Detach();
            AudioDevice.Stop();
            Log.OpenFile(null);
        }
    }
}
