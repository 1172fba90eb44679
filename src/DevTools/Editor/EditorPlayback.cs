using System.Numerics;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// Plays a recorded attempt back from the editor in the game scene, at any speed, with a scrubber:
/// Space pauses, Up and Down double and halve the speed (1/8× to 16×), Right and Left jump 5 s on
/// and back (back plays the attempt again from its start, fast, up to there), Esc returns to the
/// editor. Faster runs more of the game's frames per drawing; slower and paused run frames of no
/// time without input between them, so the recorded frames keep their times. A click or a drag on
/// the progress bar seeks to its place (back: again from the start, fast). The keys and the mouse
/// are read from the window's devices directly (a script's pointer 0 drives the bar too): the
/// game gets the recorded input only. Main thread only.
/// </summary>
public sealed class EditorPlayback : IFrameSystem
{
    private const int SeekFramesPerDraw = 240;
    private const int JumpFrames = 300;

    private static LevelDocument? s_doc;
    private static ReplayFile? s_replay;
    private static string s_name = "";
    private static IPlatformInput? s_platform;
    private static float s_speed = 1f;
    private static bool s_paused;
    private static int s_seekTo = -1;
    private static long s_draws;
    private static bool s_idleDraw;
    private static Text? s_hud;
    private static RectTransform? s_track, s_fill;
    private static bool s_scrubbing;
    private static readonly List<PointerSample> s_samples = new();

    /// <summary>Frames behind the one playing that a drag back must reach before the attempt plays again from its start.</summary>
    private const int ScrubBackSlack = 6;
    private readonly bool[] _was = new bool[8];

    private static readonly Key[] Controls = [Key.Space, Key.Up, Key.Down, Key.Right, Key.Left, Key.Escape];

    /// <inheritdoc/>
    public int Order => 2000;

    private static EditorPlayback? Active => Runtime.Current.GetSystem<EditorPlayback>();
    private static ReplayPlayer? Player => Active is null ? null : Runtime.Current.GetSystem<ReplayPlayer>();

    /// <summary>
    /// Plays the replay in <paramref name="path"/> of <paramref name="doc"/>'s level as it stands;
    /// false (and why) when the level changed since the attempt, or the file is no whole replay.
    /// </summary>
    public static bool Start(LevelDocument doc, string path, out string message)
    {
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
            // An attempt from a spot played a copy of the level kept beside its replays.
            if (EditorPlayTest.SpotLevelOf(path) is { } spot && File.Exists(spot))
                doc = doc.WithText(File.ReadAllText(spot), fromSpot: true);
            if (!EditorPlayTest.PutLevel(doc, out message)) return false;
            ReplayPlayer.Check(replay, Path.GetFileName(path));
        }
        catch (ReplayException e)
        {
            ReplayLevel.Playing(null, null);
            Resources.ClearCache();
            message = e.Message;
            return false;
        }
        s_doc = doc;
        s_replay = replay;
        s_name = Path.GetFileName(path);
        s_speed = 1f;
        s_paused = false;
        s_platform ??= InputSystem.Current.Platform;
        // The game gets the recorded input alone.
        InputSystem.Current.Platform = null;
        Runtime.Current.GetOrAddSystem<EditorPlayback>();
        Restart(-1);
        message = $"playing back {s_name}";
        return true;
    }

    /// <summary>
    /// Plays the attempt again from its start in the next frame, seeking to <paramref name="seekTo"/>.
    /// Game time stands from now, as it stands in the editor before a first playback: the frame
    /// that builds the level again then runs no physics step (the ball of a fresh start waits at
    /// its place, the ball of a restart made while it rolled fell one step before its attempt began).
    /// </summary>
    private static void PostRestart(int seekTo)
    {
        GameTime.TimeScale = 0f;
        Runtime.Current.Dispatcher.Post(() => Restart(seekTo));
    }

    private static void Restart(int seekTo)
    {
        s_seekTo = seekTo;
        if (!ReplayRun.Prepare(s_replay!)) return;
        SceneManager.Load(GameScene.Name);
        s_hud = null;
        s_track = s_fill = null;
    }

    /// <summary>The window host's frame time while a replay plays (null: the host's own).</summary>
    public static float? FrameTime()
    {
        if (Player is not { } player) return null;
        bool seeking = s_seekTo > player.FramesPlayed;
        player.Hold = !seeking && (s_paused || s_idleDraw);
        return player.NextFrameTime();
    }

    /// <summary>Frames of the game per drawing while a replay plays.</summary>
    public static int FramesPerDraw()
    {
        if (Player is not { } player) return 1;
        s_draws++;
        if (s_seekTo > player.FramesPlayed) return SeekFramesPerDraw;
        s_seekTo = -1;
        // Slower than real time: one recorded frame every few drawings, frames of no time between.
        s_idleDraw = s_speed < 1f && s_draws % (long)MathF.Round(1f / s_speed) != 0;
        return s_speed >= 1f ? (int)s_speed : 1;
    }

    /// <summary>
    /// Reads the playback keys from the window's devices (each press once) and pauses, changes the
    /// speed, seeks, restarts or stops as they ask; logs how the attempt played once it is played.
    /// </summary>
    public void EndFrame()
    {
        var player = Runtime.Current.GetSystem<ReplayPlayer>();
        if (player is null || s_replay is null) return;
        Span<bool> pressed = stackalloc bool[Controls.Length];
        for (int i = 0; i < Controls.Length; i++)
        {
            bool down = s_platform?.IsKeyDown(Controls[i]) ?? false;
            pressed[i] = down && !_was[i];
            _was[i] = down;
        }
        if (pressed[5]) { Stop(); return; }
        if (pressed[0]) s_paused = !s_paused;
        if (pressed[1]) s_speed = MathF.Min(16f, s_speed * 2f);
        if (pressed[2]) s_speed = MathF.Max(0.125f, s_speed / 2f);
        if (pressed[3]) s_seekTo = Math.Min(s_replay.Frames.Count, player.FramesPlayed + JumpFrames);
        if (pressed[4])
        {
            int target = Math.Max(0, player.FramesPlayed - JumpFrames);
            PostRestart(target);
            return;
        }
        if (Scrub(player)) return;
        if (player.Finished && !_reported)
        {
            _reported = true;
            Log.Message($"playback of {s_name}: {ReplayRun.Report(player, s_replay)}");
        }
        else if (!player.Finished) _reported = false;
        ShowHud(player);
    }

    private bool _reported;

    /// <summary>
    /// The progress bar under the mouse's (or a script's) press: seeks to the frame at the
    /// pointer, on by running the recorded frames fast, back by playing the attempt again from
    /// its start up to there. True when the attempt restarts.
    /// </summary>
    private static bool Scrub(ReplayPlayer player)
    {
        Vector2? at = null;
        if (s_platform is not null)
        {
            s_samples.Clear();
            s_platform.ReadPointers(s_samples);
            foreach (var sample in s_samples)
                if (sample.PointerId == -1 && sample.Pressed) at = sample.Position;
        }
        if (at is null && InputSystem.Current.GetPointer(0) is { IsPressed: true } scripted) at = scripted.Position;
        if (at is not { } pointer)
        {
            if (s_scrubbing) Log.Message($"playback of {s_name}: sought to frame {Math.Max(s_seekTo, player.FramesPlayed)}");
            s_scrubbing = false;
            return false;
        }
        // Just restarted: the bar comes back with the game scene.
        if (s_track is null || s_track.IsDestroyed) return false;
        var bar = s_track.ScreenRect;
        // The bar is thin: a press a little above or below it takes it too.
        var grab = new Rect(bar.X, bar.Y - bar.Height, bar.Width, bar.Height * 3f);
        if (!s_scrubbing && !grab.Contains(pointer)) return false;
        s_scrubbing = true;
        int target = ScrubFrame(pointer.X, bar, s_replay!.Frames.Count);
        if (target >= player.FramesPlayed)
        {
            s_seekTo = target;
            return false;
        }
        if (player.FramesPlayed - target <= ScrubBackSlack) return false;
        PostRestart(target);
        return true;
    }

    /// <summary>The frame (0 to <paramref name="frames"/>) at <paramref name="x"/> screen pixels along the progress bar <paramref name="bar"/>.</summary>
    private static int ScrubFrame(float x, Rect bar, int frames) =>
        bar.Width <= 0f ? 0 : (int)MathF.Round(Math.Clamp((x - bar.X) / bar.Width, 0f, 1f) * frames);

    private void ShowHud(ReplayPlayer player)
    {
        if (s_hud is null || s_hud.IsDestroyed)
        {
            var canvasObj = new SceneObject("Playback");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.SortingOrder = 1000;
            canvas.ReferenceResolution = new Vector2(1280f, 720f);
            var box = new SceneObject("Bar", canvasObj);
            box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1200f, 70f), new Vector2(0.5f, 1f));
            box.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.8f);
            var t = new SceneObject("Text", box);
            t.AddComponent<RectTransform>().Stretch(8f);
            s_hud = t.AddComponent<Text>();
            s_hud.FontSize = 17f;
            s_hud.Color = Color.White;
            s_hud.Alignment = TextAnchor.MiddleLeft;
            var track = new SceneObject("Track", canvasObj);
            s_track = track.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(1200f, 12f), new Vector2(0.5f, 1f));
            track.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.8f);
            var fill = new SceneObject("Fill", track);
            s_fill = fill.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 12f), new Vector2(0f, 0.5f));
            fill.AddComponent<Image>().Color = new Color(1f, 0.78f, 0.3f);
        }
        int n = s_replay!.Frames.Count, at = player.FramesPlayed;
        const int width = 40;
        int filled = n == 0 ? 0 : at * width / n;
        string speed = s_speed >= 1f ? $"{s_speed:0}×" : $"1/{MathF.Round(1f / s_speed):0}×";
        string state = player.Finished ? ReplayRun.Report(player, s_replay) : s_paused ? "paused" : s_seekTo > at ? "seeking…" : speed;
        var text = $"{s_name}  [{new string('=', filled)}{new string('-', width - filled)}] frame {at}/{n}  {state}\nSpace pause · Up/Down speed · Left/Right 5 s back/on · click or drag the bar below to seek · Esc editor";
        float shown = n == 0 ? 0f : 1200f * Math.Min(at, n) / n;
        if (s_fill is not null && s_fill.Size.X != shown) s_fill.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(shown, 12f), new Vector2(0f, 0.5f));
        if (s_hud.Value != text) s_hud.Value = text;
    }

    private void Stop()
    {
        Runtime.Current.Systems.Remove(this);
        Runtime.Current.Dispatcher.Post(() =>
        {
            ReplayPlayer.Detach();
            InputSystem.Current.Platform = s_platform;
            ReplayLevel.Playing(null, null);
            Resources.ClearCache();
            // The game's pause menu took the same Esc and suspended the run: the editor runs on.
            Application.Suspend(false);
            GameTime.TimeScale = 0f;
            SceneManager.Load(EditorScene.Name);
            Log.Message("playback ended: back in the level editor");
        });
    }
}
