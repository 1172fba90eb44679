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
    public static bool Start(LevelDocument doc, out string message)
    {
        if (!PutLevel(doc, out message)) return false;
        GameScene.StartAt(1, TableName);
        Directory.CreateDirectory(ReplayFolder);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        ReplayRecorder.Attach(Path.Combine(ReplayFolder, $"{doc.Name}-{stamp}.replay"));
        Runtime.Current.GetOrAddSystem<EditorPlayTest>();
        SceneManager.Load(GameScene.Name);
        message = $"playing {doc.Name}: Esc goes back to the editor";
        return true;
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
            // The game's pause menu took the same Esc and suspended the run: the editor runs on.
            Application.Suspend(false);
            GameTime.TimeScale = 0f;
            SceneManager.Load(EditorScene.Name);
            Log.Message("play-test ended: back in the level editor");
        });
    }
}
