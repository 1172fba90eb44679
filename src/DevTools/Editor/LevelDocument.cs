using System.Text;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// A level description open for editing: its lines as they stand in the file (comments, blank
/// lines, statement order and line ends kept), the edits the editor makes to them, undo and redo
/// of every edit, the level builder's checks of the current revision, and saving.
/// </summary>
/// <remarks>
/// Lines are numbered from 1, as the builder's errors number them. An edit rewrites only the lines
/// it concerns, so a description opened and saved unchanged is written back byte for byte, and an
/// edit leaves every other line as it was. Main thread only.
/// </remarks>
public sealed partial class LevelDocument
{
    private readonly CourseParts _parts;
    private List<SourceLine> _lines;
    private bool _endsWithNewline;
    private readonly string _eol;
    private readonly string? _fileProblem;
    private readonly Stack<Snapshot> _undo = new();
    private readonly Stack<Snapshot> _redo = new();
    private int _revision;
    private int _savedRevision;
    private int _nextRevision;
    private LevelCheck? _check;
    private int _checkedRevision = -1;

    private readonly record struct Snapshot(SourceLine[] Lines, bool EndsWithNewline, int Revision, string Label);

    private LevelDocument(string name, string path, string text, CourseParts parts, string? fileProblem)
    {
        Name = name;
        Path = path;
        _parts = parts;
        _fileProblem = fileProblem;
        _endsWithNewline = text.Length == 0 || text.EndsWith('\n');
        var body = text.Length > 0 && _endsWithNewline ? text[..^1] : text;
        _lines = text.Length == 0 ? new List<SourceLine>() : body.Split('\n').Select(SourceLine.Parse).ToList();
        _eol = _lines.Count > 0 && _lines[0].Eol.Length > 0 ? "\r" : "";
        IsNew = false;
    }

    /// <summary>The level's name: the description's file name without ".lvl".</summary>
    public string Name { get; }

    /// <summary>The file the description is saved to.</summary>
    public string Path { get; }

    /// <summary>Whether the file did not exist when opened and has not been saved since (a new level).</summary>
    public bool IsNew { get; private set; }

    /// <summary>The description's lines in file order (line N is <c>Lines[N - 1]</c>); empty for an empty file.</summary>
    public IReadOnlyList<SourceLine> Lines => _lines;

    /// <summary>Changes with every edit, undo and redo; equal revisions hold equal text.</summary>
    public int Revision => _revision;

    /// <summary>Whether the text differs from what was last opened or saved.</summary>
    public bool IsDirty => _revision != _savedRevision;

    /// <summary>Whether there is an edit to take back.</summary>
    public bool CanUndo => _undo.Count > 0;

    /// <summary>Whether there is an undone edit to do again (none once a new edit is made).</summary>
    public bool CanRedo => _redo.Count > 0;

    /// <summary>What the next undo takes back ("" when nothing).</summary>
    public string UndoLabel => _undo.TryPeek(out var s) ? s.Label : "";

    /// <summary>
    /// Opens <paramref name="path"/>; a file that does not exist opens as a new, empty level. A
    /// file that does not parse opens all the same, its errors in <see cref="Check"/>.
    /// </summary>
    public static LevelDocument Open(string path, CourseParts parts)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path)) return new LevelDocument(name, path, "", parts, null) { IsNew = true };
        var bytes = File.ReadAllBytes(path);
        var text = new UTF8Encoding(false).GetString(bytes);
        string? problem = Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(bytes) ? null
            : "the file is not UTF-8 text: saving it would change bytes that are not shown";
        return new LevelDocument(name, path, text, parts, problem);
    }

    /// <summary>A document of <paramref name="text"/> that would be saved to <paramref name="path"/>.</summary>
    public static LevelDocument FromText(string path, string text, CourseParts parts) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), path, text, parts, null);

    /// <summary>The description's text as it would be saved.</summary>
    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            for (int i = 0; i < _lines.Count; i++)
            {
                if (i > 0) sb.Append('\n');
                sb.Append(_lines[i].Raw);
            }
            if (_endsWithNewline && _lines.Count > 0) sb.Append('\n');
            return sb.ToString();
        }
    }

    /// <summary>The file's bytes as they would be saved (UTF-8, no byte-order mark added).</summary>
    public byte[] Bytes => new UTF8Encoding(false).GetBytes(Text);

    /// <summary>Line <paramref name="line"/> (from 1).</summary>
    public SourceLine Line(int line) => _lines[Index(line)];

    private int Index(int line) =>
        line >= 1 && line <= _lines.Count ? line - 1 : throw new ArgumentOutOfRangeException(nameof(line), line, $"the description has lines 1..{_lines.Count}");

    /// <summary>Takes back the last edit (or redo); false when there is none.</summary>
    public bool Undo()
    {
        if (!_undo.TryPop(out var s)) return false;
        _redo.Push(Current(s.Label));
        Restore(s);
        return true;
    }

    /// <summary>Does again the last edit undone; false when there is none.</summary>
    public bool Redo()
    {
        if (!_redo.TryPop(out var s)) return false;
        _undo.Push(Current(s.Label));
        Restore(s);
        return true;
    }

    private Snapshot Current(string label) => new(_lines.ToArray(), _endsWithNewline, _revision, label);

    private void Restore(Snapshot s)
    {
        _lines = s.Lines.ToList();
        _endsWithNewline = s.EndsWithNewline;
        _revision = s.Revision;
    }

    /// <summary>Runs one edit as an undoable step: <paramref name="edit"/> changes the lines in place.</summary>
    private T Edit<T>(string label, Func<List<SourceLine>, T> edit)
    {
        var before = Current(label);
        var lines = _lines.ToList();
        var result = edit(lines); // throws before anything changes when the edit is refused
        if (lines.Count > 0 && _lines.Count == 0) _endsWithNewline = true;
        _lines = lines;
        _undo.Push(before);
        _redo.Clear();
        _revision = ++_nextRevision;
        return result;
    }
}
