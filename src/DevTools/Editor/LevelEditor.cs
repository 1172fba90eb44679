using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The level editor's controller: keys and clicks edit the <see cref="Document"/> (every change
/// undoable), the level on screen follows each revision that builds, the selection and the check's
/// errors are marked on the road, and the side panel lists the statements, the selected one's
/// fields and the errors with their lines. Keys are listed in <see cref="HelpText"/>. Main thread.
/// </summary>
public sealed partial class LevelEditor : Component
{
    /// <summary>The keys, as the help overlay shows them.</summary>
    public const string HelpText =
        "LEVEL EDITOR — keys\n\n" +
        "H or F1        this help (any key closes it)\n" +
        "V              top-down map / free 3-D view\n" +
        "J L  I K       3-D view: orbit left/right, up/down\n" +
        "U O            zoom in / out;  W A S D  pan\n" +
        "Mouse (3-D)    right drag orbits, middle or Shift+right drag pans, wheel zooms\n" +
        "Tab, Shift+Tab select the next / previous statement; a click selects an object\n" +
        "Arrows         move the selected object along / across the road;\n" +
        "               Up/Down move a selected road piece earlier / later\n" +
        "G              snap to the grid (1 along, 0.5 across) on / off\n" +
        "E              edit the selected statement's next field: type, Enter sets, Esc cancels\n" +
        "1 2 3 4 5 6    add straight, left, right, rise, gap, width after the selection\n" +
        "Q B N T F X    add player, ball, chain, trap, fence, bar at the selection\n" +
        "Ctrl+D         copy the selected statement;  Delete  remove it\n" +
        "Ctrl+Z Ctrl+Y  undo / redo\n" +
        "P              play the level from its start (Esc comes back; attempts are recorded)\n" +
        "Shift+P        play from the selected spot with the ball number you type (Enter)\n" +
        "R              the last attempts: Enter plays one back (Space pause, Up/Down speed,\n" +
        "               Left/Right 5 s back/on, Esc back)\n" +
        "M              measure in the background: hands-off, the expert, 20 novice seeds\n" +
        "Y              take the measured par and best into the stars line\n" +
        "Ctrl+S         save (and rebuild the level's template and tables)\n" +
        "Ctrl+Shift+S   save a copy (NAME.lvl.draft) whatever the errors";

    /// <summary>The description being edited; set before the component starts.</summary>
    public LevelDocument Document { get; set; } = null!;

    /// <summary>The scene's camera, placed each frame over the map or the 3-D view; set before the component starts.</summary>
    public Camera Camera { get; set; } = null!;

    /// <summary>The side panel's text: the statements, the selected one's fields and the errors (or the list of the last attempts); set before the component starts.</summary>
    public Text Panel { get; set; } = null!;

    /// <summary>The status line's text: the file (and whether unsaved), the view, the grid, whether it builds, the last message; set before the component starts.</summary>
    public Text Status { get; set; } = null!;

    /// <summary>The help overlay's text (<see cref="HelpText"/>), inside the box shown while the help is open; set before the component starts.</summary>
    public Text Help { get; set; } = null!;

    /// <summary>The content folder a save rebuilds the level's template and tables into.</summary>
    public string Content { get; set; } = "";

    /// <summary>The levels folder whose descriptions the level builder reads; a level saved elsewhere is not built into the content.</summary>
    public string Levels { get; set; } = "";

    private int _selected;
    private bool _grid = true;
    private bool _map = true;
    private bool _help;
    private string _message = "";
    private int _shownRevision = -1;
    private string? _editField;
    private string _typed = "";

    private SnapGrid Grid => _grid ? SnapGrid.Default : SnapGrid.Off;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Document.Lines.Count == 0)
        {
            // A new level starts with what every level needs before its road: a title and its stars.
            Document.InsertStatement(0, "title " + Document.Name);
            Document.InsertStatement(1, "stars par 4 best 8");
        }
        _selected = NextStatement(0, +1);
        _help = Document.IsNew;
        if (EditorScene.TakeRemembered() is { } back)
        {
            (_selected, _map) = (Math.Min(back.selected, Document.Lines.Count), back.map);
            _help = false;
            _message = "back from the play-test; its attempts are in " + EditorPlayTest.ReplayFolder;
            return;
        }
        _message = Document.IsNew ? $"new level {Document.Name}: add road pieces with 1-6, objects with Q B N T F X" : $"opened {Path.GetFileName(Document.Path)}";
        Refresh();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        HandleInput();
        if (Document.Revision != _shownRevision) Refresh();
        PlaceCamera();
        ShowTexts();
    }

    private void Refresh()
    {
        _shownRevision = Document.Revision;
        if (_selected > Document.Lines.Count) _selected = Document.Lines.Count;
        RebuildView();
    }

    /// <summary>The next line from <paramref name="from"/> in <paramref name="dir"/> that holds a statement (wrapping), or 0.</summary>
    private int NextStatement(int from, int dir)
    {
        int n = Document.Lines.Count;
        for (int k = 1; k <= n; k++)
        {
            int line = ((from - 1 + dir * k) % n + n) % n + 1;
            if (Document.Line(line).Words.Count > 0) return line;
        }
        return 0;
    }

    private void Try(Action edit)
    {
        try
        {
            edit();
        }
        catch (ArgumentException e)
        {
            _message = e.Message;
        }
    }
}
