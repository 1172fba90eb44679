using System.Globalization;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// P in the editor: the level as it stands (saved or not) plays in the game scene with the game's
/// real rules, from its start, each attempt recorded as a replay in <see cref="ReplayFolder"/>;
/// Esc ends the play-test and goes back to the editor where it was. The level's template and a
/// table of it alone are put into the resource cache under the level's own names for the time of
/// the play-test. Main thread only.
/// </summary>
public sealed class EditorPlayTest : IFrameSystem
{
    /// <summary>The table the play-test's game plays.</summary>
    public const string TableName = "editor-playtest";

    /// <inheritdoc/>
    public int Order => 2000;

    /// <summary>Where the play-tests' replays go (the data folder's "replays").</summary>
    public static string ReplayFolder => Path.Combine(DataFolder.Path, "replays");

    /// <summary>
    /// Starts a play-test of <paramref name="doc"/>; false (and why) when it does not build or the
    /// game cannot start.
    /// </summary>
    public static bool Start(LevelDocument doc, out string message) => Start(doc, 2, out message, fromSpot: false);

    /// <summary>
    /// As <see cref="Start(LevelDocument, out string)"/>, the player's ball of every attempt made
    /// the ball of <paramref name="number"/> (a power of two from 2 to 2048) before it rolls.
    /// </summary>
    /// <param name="doc">The level to play.</param>
    /// <param name="number">The number each attempt's ball starts as.</param>
    /// <param name="message">What plays, or why nothing does.</param>
    /// <param name="fromSpot">
    /// <paramref name="doc"/> is a copy of the level edited, its player moved to a spot
    /// (<see cref="LevelDocument.StartingAt"/>): its text is kept beside the replays (see
    /// <see cref="SpotLevelOf"/>) to play them back.
    /// </param>
    public static bool Start(LevelDocument doc, int number, out string message, bool fromSpot = true)
    {
        if (number < 2 || number > 2048 || (number & (number - 1)) != 0)
        {
            message = $"{number} is not a ball's number: give a power of two from 2 to 2048";
            return false;
        }
        if (!PutLevel(doc, out message)) return false;
        GameScene.StartAt(1, TableName);
        Directory.CreateDirectory(ReplayFolder);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = Path.Combine(ReplayFolder, $"{doc.Name}-{stamp}.replay");
        if (fromSpot) AtomicFile.WriteAllText(SpotLevelOf(first)!, doc.Text);
        ReplayRecorder.Attach(first).StartNumber = number;
        var test = Runtime.Current.GetOrAddSystem<EditorPlayTest>();
        test._number = number;
        test._ball = null;
        test._main = null;
        test._menu = null;
        SceneManager.Load(GameScene.Name);
        message = $"playing {doc.Name}" + (number == 2 ? "" : $" with ball {number}") + ": Esc goes back to the editor";
        return true;
    }

    /// <summary>
    /// The file beside a play-test's replays that keeps the level a play from a spot played
    /// (the first attempt's name with ".lvl"; the next attempts' "-2", "-3" left off), or null
    /// for a file not named as the play-test names its replays.
    /// </summary>
    public static string? SpotLevelOf(string replayPath)
    {
        var m = System.Text.RegularExpressions.Regex.Match(Path.GetFileName(replayPath), @"^(.+-\d{8}-\d{6})(-\d+)?\.replay$");
        return m.Success ? Path.Combine(Path.GetDirectoryName(replayPath) ?? "", m.Groups[1].Value + ".lvl") : null;
    }

    /// <summary>
    /// Puts the level as it stands and a table of it alone into the resource cache and starts the
    /// game's hub; false (and why) when it does not build or the game cannot start.
    /// </summary>
    public static bool PutLevel(LevelDocument doc, out string message)
    {
        var built = doc.Check.Built;
        if (built is null)
        {
            message = $"{doc.Name} does not build: fix its errors to play it";
            return false;
        }
        var dir = Path.Combine(Path.GetTempPath(), $"doubleroll-editor-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, doc.Name + ".prefab.json");
        AtomicFile.WriteAllText(file, built.TemplateText);
        var template = Template.FromFile(file, "Prefabs/Levels/" + doc.Name);
        // A maker testing a level: the stand-in ads close by themselves, no consent dialog waits.
        Doubleroll.Sdk.SdkSettings.MakeUnattended();
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        if (!GameScene.InitBeforeSceneLoad())
        {
            message = "the game could not start (see the log)";
            return false;
        }
        Resources.Put("Prefabs/Levels/" + doc.Name, template);
        Resources.Put("LevelTables/" + TableName, new TextResource("LevelTables/" + TableName, $"{{ \"levels\": [\"{doc.Name}\"] }}"));
        ReplayLevel.Playing(doc.Name, built.TemplateText);
        message = "";
        return true;
    }

    private int _number = 2;
    private PlayerObj? _ball;
    private Main? _main;
    private PauseMenu? _menu;

    /// <summary>
    /// Keeps the game's pause menu out of the play-test (Esc is the way back to the editor, and P
    /// plays again from there), and makes each newly built ball of the play-test the ball of
    /// the number given, before its first step.
    /// </summary>
    public void BeginFrame()
    {
        if (_menu is null || _menu.IsDestroyed)
        {
            _menu = SceneManager.FindComponent<PauseMenu>();
            if (_menu is not null) _menu.Enabled = false;
        }
        if (_number == 2) return;
        if (_main is null || _main.IsDestroyed) _main = SceneManager.FindComponent<Main>();
        var ball = _main?.LevelManager?.PlayerObj;
        if (ball is null || ReferenceEquals(ball, _ball)) return;
        _ball = ball;
        ball.StartAs(_number);
    }

    /// <summary>
    /// On Esc: ends the play-test in the next frame, outside this one's steps (the recorder stops,
    /// the resource cache is cleared, the editor's scene loads again).
    /// </summary>
    public void EndFrame()
    {
        if (!Keyboard.WasPressed(Key.Escape)) return;
        // Next frame, out of this one's steps: the game scene goes, the editor comes back.
        Runtime.Current.Systems.Remove(this);
        Runtime.Current.Dispatcher.Post(() =>
        {
            ReplayRecorder.Detach();
            ReplayLevel.Playing(null, null);
            Resources.ClearCache();
            // The game's banner belongs to the game scene, not over the editor.
            var ads = Doubleroll.Sdk.Ads.AdMediation.Simulator;
            if (ads.Banner is { } banner) Doubleroll.Sdk.Ads.AdMediation.HideBanner(banner.Id);
            GameTime.TimeScale = 0f;
            SceneManager.Load(EditorScene.Name);
            Log.Message("play-test ended: back in the level editor");
        });
    }
}
