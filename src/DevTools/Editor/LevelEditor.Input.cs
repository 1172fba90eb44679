/*
 * Turns one frame's keys and pointer into changes of the selection, the level document and the
 * view, and starts play tests, measurements, playbacks and saves. HandleInput is the way in: an
 * open field edit, number prompt, attempts list or help screen takes the whole frame, in that
 * order, and otherwise the command keys run, followed by Click. Outcomes are reported through
 * _message, which the status line shows. The field edit and the number prompt share _typed, which
 * works because neither can be opened while the other is open.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelEditor
{
    /// <summary>
    /// The word beside each key is what Document.AddRoad receives, so it must stay a word that
    /// method takes.
    /// </summary>
    private static readonly (Key key, string piece)[] RoadKeys =
        [(Key.One, "straight"), (Key.Two, "left"), (Key.Three, "right"), (Key.Four, "rise"), (Key.Five, "gap"), (Key.Six, "width")];

    /// <summary>
    /// These letters are read in the same branch as the camera keys (W A S D, I J K L, U O) and the
    /// single-letter commands, so a new one must not be among those already in use.
    /// </summary>
    private static readonly (Key key, string item)[] ItemKeys =
        [(Key.Q, "player"), (Key.B, "ball"), (Key.N, "chain"), (Key.T, "trap"), (Key.F, "fence"), (Key.X, "bar")];

    private static bool Down(Key k) => Keyboard.IsDown(k);
    private static bool Pressed(Key k) => Keyboard.WasPressed(k);
    private static bool Ctrl => Down(Key.LeftControl) || Down(Key.RightControl);
    private static bool Shift => Down(Key.LeftShift) || Down(Key.RightShift);

    /// <summary>
    /// The pointer's pressed state when Click last read it. Click compares it with the present
    /// state to find the frame of the release.
    /// </summary>
    private bool _wasPressed;

    private void HandleInput()
    {
        // The open modes come first and return, so that a letter typed into a field, or a digit of
        // the ball's number, does not also add an object or a road piece.
        if (_editField is not null)
        {
            Typing();
            return;
        }
        if (_askNumber)
        {
            AskNumber();
            return;
        }
        if (_attempts is not null)
        {
            Attempts();
            return;
        }
        if (_help)
        {
            if (AnyKeyPressed()) _help = false;
            return;
        }
        // Returns at once. Otherwise the commands below would still run in the frame that opens
        // the help.
        if (Pressed(Key.H) || Pressed(Key.F1)) { _help = true; return; }
        if (Pressed(Key.V)) _map = !_map;
        if (Pressed(Key.G)) { _grid = !_grid; _message = _grid ? "grid on: 1 along, 0.5 across" : "grid off"; }
        if (Pressed(Key.Tab)) _selected = NextStatement(_selected, Shift ? -1 : +1);
        // Ctrl splits the commands in two because letters are used twice: S and D also pan the
        // camera, and Y without Ctrl takes the measured stars instead of redoing.
        if (Ctrl)
        {
            if (Pressed(Key.Z)) _message = Document.Undo() ? "undone" : "nothing to undo";
            if (Pressed(Key.Y)) _message = Document.Redo() ? "redone" : "nothing to redo";
            if (Pressed(Key.D) && _selected > 0) Try(() => _selected = Document.Copy(_selected));
            if (Pressed(Key.S)) Save(copy: Shift);
        }
        else
        {
            OrbitKeys();
            MoveKeys();
            // AddRoad gets the selected line only when that line is a road piece. With an object
            // or nothing selected it gets 0, which is no line, since lines count from 1.
            foreach (var (key, piece) in RoadKeys)
                if (Pressed(key)) Try(() => _selected = Document.AddRoad(piece, _selected > 0 && StatementFields.IsRoad(Document.Line(_selected).Keyword) ? _selected : 0));
            foreach (var (key, item) in ItemKeys)
                if (Pressed(key))
                {
                    var (at, x) = SelectedPlace();
                    Try(() => _selected = Document.AddItem(item, at, x, Grid));
                }
            if (Pressed(Key.Delete) && _selected > 0)
            {
                int line = _selected;
                Try(() => Document.Delete(line));
                _selected = Math.Min(line, Document.Lines.Count);
            }
            if (Pressed(Key.E) && _selected > 0) BeginEdit();
            if (Pressed(Key.M))
            {
                if (EditorScene.Measure.Running) _message = "a measurement is running already";
                else EditorScene.Measure.Start(Document, out _message);
            }
            if (Pressed(Key.Y) && EditorScene.Measure.Result is { } measured) ApplySuggestedStars(measured);
            if (Pressed(Key.R)) OpenAttempts();
            // Shift+P has to be tested before plain P, whose test is true for it as well. The
            // return keeps the play test from starting behind the prompt.
            if (Pressed(Key.P) && Shift)
            {
                _askNumber = true;
                _typed = "";
                return;
            }
            if (Pressed(Key.P))
            {
                // The selection and the map state are handed to EditorScene before the start, as
                // AskNumber and Attempts do before theirs.
                EditorScene.Remember(_selected, _map);
                if (!EditorPlayTest.Start(Document, out var why)) _message = why;
                return;
            }
        }
        // Reached only when no mode was open and no command above returned, so a release during a
        // field edit or a prompt selects nothing.
        Click();
    }

    private static bool AnyKeyPressed()
    {
        foreach (var k in Enum.GetValues<Key>())
            if (Keyboard.WasPressed(k)) return true;
        return false;
    }

    private void MoveKeys()
    {
        if (_selected == 0) return;
        var kw = Document.Line(_selected).Keyword;
        // Opposite keys pressed in the same frame cancel out to 0, and the method then leaves the
        // document alone.
        float along = (Pressed(Key.Up) ? 1f : 0f) - (Pressed(Key.Down) ? 1f : 0f);
        float across = (Pressed(Key.Right) ? 1f : 0f) - (Pressed(Key.Left) ? 1f : 0f);
        if (along == 0f && across == 0f) return;
        // An object moves by one grid step, or by 0.1 with the grid off. A road piece has only its
        // order to change: Up passes -1 to MoveRoad and Down +1, and Left and Right do nothing.
        if (StatementFields.IsItem(kw))
        {
            float stepAlong = _grid ? Grid.Along : 0.1f, stepAcross = _grid ? Grid.Across : 0.1f;
            Try(() => Document.Move(_selected, along * stepAlong, across * stepAcross, Grid));
        }
        else if (StatementFields.IsRoad(kw) && along != 0f)
            Try(() => _selected = Document.MoveRoad(_selected, along > 0f ? -1 : +1));
    }

    /// <summary>Where a new object goes: beside the selected object, at the start of the selected road piece, else 10 along.</summary>
    private (float at, float x) SelectedPlace()
    {
        if (_selected > 0)
        {
            // An object at 40 along and -1 across gives (48, -1), so the new one stands clear of
            // it in the same line. When Place throws ArgumentException the code goes on below,
            // ending at 10 along if the line is no road piece either.
            var kw = Document.Line(_selected).Keyword;
            try
            {
                if (StatementFields.IsItem(kw)) { var (at, xs, _) = Document.Place(_selected); return (at + 8f, xs[0]); }
            }
            catch (ArgumentException) { }
            if (StatementFields.IsRoad(kw)) return (Document.RoadStart(_selected) + 5f, 0f);
        }
        return (10f, 0f);
    }

    private void BeginEdit()
    {
        var fields = StatementFields.Of(Document.Line(_selected).Keyword);
        if (fields.Count == 0) { _message = "this line has no fields"; return; }
        // From HandleInput no field is open, so the first is taken. From Typing's Tab the open
        // field is still set and the next one follows, wrapping round: with three fields, index 2
        // gives (2 + 1) % 3 = 0.
        int next = _editField is null ? 0 : (fields.ToList().IndexOf(_editField) + 1) % fields.Count;
        _editField = fields[next];
        _typed = StatementFields.Get(Document.Line(_selected), _editField);
    }

    // Shift+P: the side panel asks for the ball's number, Enter plays from the selected spot.
    private bool _askNumber;

    /// <summary>The prompt of Shift+P, or null.</summary>
    private string? NumberPrompt => _askNumber ? $"play from {PlaySpotName()} with the ball: {_typed}_ (Enter plays, Esc cancels)" : null;

    private void AskNumber()
    {
        if (Pressed(Key.Escape)) { _askNumber = false; _message = "play from here cancelled"; return; }
        if (Pressed(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        // Counts through the digit keys, so Key.Zero to Key.Nine must be consecutive and in order.
        // Digits are added before Enter is looked at, so one pressed in the same frame as Enter
        // still counts.
        for (var k = Key.Zero; k <= Key.Nine; k++)
            if (Pressed(k) && _typed.Length < 4) _typed += (char)('0' + (k - Key.Zero));
        if (!Pressed(Key.Enter)) return;
        _askNumber = false;
        // An empty entry does not parse, and Start is then given the number 0. NumberStyles.None
        // admits plain digits only, without sign or spaces.
        if (!int.TryParse(_typed, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) number = 0;
        var (at, x) = PlaySpot();
        // Start gets the result of StartingAt here, where plain P hands it Document.
        var from = Document.StartingAt(at, x);
        EditorScene.Remember(_selected, _map);
        if (!EditorPlayTest.Start(from, number, out var why)) _message = why;
    }

    /// <summary>
    /// Where a play from the selected spot starts: 10 units before the selected object (the ball
    /// meets it), at the start of the selected road piece, else where the level's player starts.
    /// </summary>
    private (float at, float x) PlaySpot()
    {
        if (_selected > 0)
        {
            // The player's line gives its own place. A ball or chain at 35 along and 1.5 across
            // gives (25, 1.5), keeping the line the ball rolls in, while a fence at 35 gives (25,
            // 0), the middle of the road.
            var kw = Document.Line(_selected).Keyword;
            try
            {
                if (kw == "player") { var (pat, pxs, _) = Document.Place(_selected); return (pat, pxs[0]); }
                if (StatementFields.IsItem(kw)) { var (at, xs, _) = Document.Place(_selected); return (at - 10f, kw is "ball" or "chain" ? xs[0] : 0f); }
            }
            catch (ArgumentException) { }
            if (StatementFields.IsRoad(kw)) return (Document.RoadStart(_selected), 0f);
        }
        // Used with nothing selected, and also when the selected object's place cannot be read.
        return (4f, 0f);
    }

    private string PlaySpotName()
    {
        // An object nearer than 10 along makes the spot negative, for example 6 gives -4, and the
        // prompt then names it as 0.
        var (at, x) = PlaySpot();
        return $"{StatementFields.Format(MathF.Max(0f, at))} along, {StatementFields.Format(x)} across";
    }

    private void Typing()
    {
        if (Pressed(Key.Escape)) { _editField = null; _message = "edit cancelled"; return; }
        if (Pressed(Key.Enter) || Pressed(Key.Tab))
        {
            string field = _editField!;
            bool next = Pressed(Key.Tab);
            // The value has to be stored before BeginEdit runs, because BeginEdit overwrites
            // _typed with the next field's text. The message is set only if SetField did not
            // throw.
            Try(() =>
            {
                Document.SetField(_selected, field, _typed);
                _message = $"{field} set to \"{_typed}\"";
            });
            if (next) BeginEdit(); else _editField = null;
            return;
        }
        if (Pressed(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        // Several keys pressed in one frame are added in the order of the enum's values, not of
        // the fingers. Letters and digits are worked out by offset, so those keys must be
        // consecutive: Shift with C gives 'A' + 2 = 'C'.
        foreach (var k in Enum.GetValues<Key>())
        {
            if (!Keyboard.WasPressed(k)) continue;
            char? c = k switch
            {
                >= Key.Zero and <= Key.Nine => (char)('0' + (k - Key.Zero)),
                >= Key.A and <= Key.Z => (char)((Shift ? 'A' : 'a') + (k - Key.A)),
                Key.Minus => '-',
                Key.Period => '.',
                Key.Comma => ',',
                Key.Space => ' ',
                _ => null,
            };
            if (c is { } ch) _typed += ch;
        }
    }

    /// <summary>A click (a press and release of the mouse or a finger) selects the object drawn nearest to it.</summary>
    private void Click()
    {
        var pointer = InputSystem.Current.GetPointer(-1) ?? InputSystem.Current.GetPointer(0);
        if (pointer is null) return;
        // A release is the step from pressed to not pressed between two calls. The state is stored
        // before the return below, so that presses made while there is no road are followed too.
        bool released = _wasPressed && !pointer.IsPressed;
        _wasPressed = pointer.IsPressed;
        if (!released || _road is null) return;
        int best = 0;
        // Only objects closer than 30 to the pointer, in screen units, can be picked. The test is
        // strict, so of two at the same distance the lower line wins, and a click on empty space
        // keeps the selection.
        float bestDistance = 30f;
        for (int line = 1; line <= Document.Lines.Count; line++)
        {
            if (!StatementFields.IsItem(Document.Line(line).Keyword) || WorldOf(line) is not { } world) continue;
            var screen = Camera.WorldToScreenPoint(world);
            // A point behind the camera can still project to a place on the screen, so it must not
            // compete for the click.
            if (screen.Z <= 0f) continue;
            float d = Vector2.Distance(new Vector2(screen.X, screen.Y), pointer.Position);
            if (d < bestDistance) { bestDistance = d; best = line; }
        }
        if (best > 0) _selected = best;
    }

    /// <summary>
    /// Null means the list is closed. While it is open it has at least one entry, which lets
    /// Attempts index it without a check.
    /// </summary>
    private List<string>? _attempts;
    private int _attempt;

    /// <summary>The last attempts at this level (newest first), from the play-tests' replays.</summary>
    private void OpenAttempts()
    {
        var dir = EditorPlayTest.ReplayFolder;
        // Files with the same write time are ordered by name, descending, so the list is the same
        // at each opening. A folder that does not exist counts as no attempts.
        _attempts = Directory.Exists(dir)
            ? Directory.GetFiles(dir, Document.Name + "-*.replay").OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).Take(12).ToList()
            : new List<string>();
        _attempt = 0;
        if (_attempts.Count == 0) { _attempts = null; _message = "no attempts yet: P plays the level and records each one"; }
    }

    private void Attempts()
    {
        if (Pressed(Key.Escape) || Pressed(Key.R)) { _attempts = null; return; }
        if (Pressed(Key.Up)) _attempt = Math.Max(0, _attempt - 1);
        if (Pressed(Key.Down)) _attempt = Math.Min(_attempts!.Count - 1, _attempt + 1);
        if (Pressed(Key.Enter))
        {
            EditorScene.Remember(_selected, _map);
            // The path is read before the list is closed, since closing drops the list it comes
            // from.
            var path = _attempts![_attempt];
            _attempts = null;
            if (!EditorPlayback.Start(Document, path, out var why)) _message = why;
        }
    }

    /// <summary>The attempts list as the panel shows it, or null when closed.</summary>
    private string? AttemptsText()
    {
        if (_attempts is null) return null;
        var sb = new System.Text.StringBuilder("attempts (Enter plays back, R closes):\n");
        for (int i = 0; i < _attempts.Count; i++)
        {
            // A replay that cannot be read keeps its row and shows the reason there, so the row
            // numbers still match _attempt. The name is shown without the level's name and the
            // dash: for a level "loop", "loop-0007.replay" appears as "0007".
            string result;
            try { var r = Doubleroll.DevTools.Replay.ReplayFile.Load(_attempts[i]); result = $"{r.Result}, {r.Duration:0.0} s"; }
            catch (Doubleroll.DevTools.Replay.ReplayException e) { result = e.Message; }
            sb.Append(i == _attempt ? "▶ " : "  ").Append(Path.GetFileNameWithoutExtension(_attempts[i])[(Document.Name.Length + 1)..]).Append("  ").Append(result).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Writes the measurement's suggested par and best into the stars line (adding one when there is none).</summary>
    private void ApplySuggestedStars(MeasureResult measured)
    {
        var (par, best) = measured.Suggested;
        // Lines count from 1, so the 0 that FirstOrDefault gives for no match cannot be mistaken
        // for a line. If there are several stars lines, the first is the one replaced.
        int stars = Enumerable.Range(1, Document.Lines.Count).FirstOrDefault(i => Document.Line(i).Keyword == "stars");
        if (stars == 0) Document.InsertStatement(0, $"stars par {par} best {best}");
        else Document.SetStatement(stars, $"stars par {par} best {best}");
        _message = $"stars set to par {par}, best {best} (Ctrl+Z takes them back)";
    }

    private void Save(bool copy)
    {
        var result = copy ? Document.SaveCopy() : Document.Save();
        _message = result.Message;
        // A template is rebuilt only after the level's own file was saved, not after a copy or a
        // save with another outcome.
        if (copy || result.Outcome != SaveOutcome.Saved) return;
        // Only a file directly in the levels folder counts. One in a subfolder is saved but gets
        // no template.
        if (Path.GetDirectoryName(Path.GetFullPath(Document.Path)) != Levels)
        {
            _message += " (outside the levels folder: no template built)";
            return;
        }
        try
        {
            var written = Document.Rebuild(Content);
            _message += written.Count == 0 ? "; template and tables up to date" : $"; rebuilt {string.Join(", ", written.Select(Path.GetFileName))}";
            // The game loads the template again from the file next time.
            Resources.ClearCache();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Doubleroll.Tools.LevelBuilder.LevelBuildException)
        {
            // The level itself is already on disk at this point, so a failed rebuild only adds to
            // the message of the save.
            _message += "; rebuild failed: " + e.Message;
        }
    }
}
