namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelDocument
{
    /// <summary>Road pieces the editor adds, with the statement each starts as.</summary>
    public static readonly IReadOnlyDictionary<string, string> NewRoadPieces = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["straight"] = "straight 20",
        ["left"] = "left 90 r40",
        ["right"] = "right 90 r40",
        ["rise"] = "straight 20 rise 2",
        ["gap"] = "gap 8",
        ["width"] = "width 13",
    };

    /// <summary>
    /// Sets <paramref name="field"/> of the statement on <paramref name="line"/> to <paramref name="value"/>
    /// (the text as typed; the check says whether it is good).
    /// </summary>
    /// <exception cref="ArgumentException">The statement has no such field, or the value cannot be one (see <see cref="StatementFields.Set"/>).</exception>
    public void SetField(int line, string field, string value)
    {
        int i = Index(line);
        var changed = StatementFields.Set(_lines[i], field, value);
        if (changed.Raw == _lines[i].Raw) return;
        Edit($"set {field} of line {line}", l => l[i] = changed);
    }

    /// <summary>
    /// Moves the object of <paramref name="line"/> by <paramref name="along"/> along the road and
    /// <paramref name="across"/> across it (every offset of a row moves together), the result snapped
    /// to <paramref name="grid"/>. A distance counted back from the road's end stays so.
    /// </summary>
    /// <exception cref="ArgumentException">The line places no object, or its place is not a number.</exception>
    public void Move(int line, float along, float across, SnapGrid grid)
    {
        var (at, xs, xField) = Place(line);
        float newAt = grid.SnapAlong(at + along);
        if (at < 0f && newAt >= 0f) newAt = -MathF.Max(grid.Along, 0.01f);
        var newXs = xs.Select(x => grid.SnapAcross(x + across)).ToArray();
        SetPlace(line, newAt, newXs, xField, "move");
    }

    /// <summary>Puts the object of <paramref name="line"/> at <paramref name="at"/>, its first offset at <paramref name="x"/> (a row keeps its spacing), snapped.</summary>
    public void PlaceAt(int line, float at, float x, SnapGrid grid)
    {
        var (_, xs, xField) = Place(line);
        float dx = grid.SnapAcross(x) - xs[0];
        SetPlace(line, grid.SnapAlong(at), xs.Select(v => grid.SnapAcross(v + dx)).ToArray(), xField, "place");
    }

    /// <summary>The distance and the offsets of the object on <paramref name="line"/>.</summary>
    public (float at, float[] across, string field) Place(int line)
    {
        var l = Line(line);
        if (!StatementFields.IsItem(l.Keyword)) throw new ArgumentException($"line {line} places no object");
        float at = StatementFields.Number(StatementFields.Get(l, "at")) ?? throw new ArgumentException($"line {line}: its distance is not a number");
        string xField = l.Keyword == "fence" ? "gap" : "x";
        var xText = StatementFields.Get(l, xField);
        float[] xs = xText.Length == 0 ? [0f] : xText.Split(',').Select(t => StatementFields.Number(t) ?? float.NaN).ToArray();
        if (xs.Any(float.IsNaN)) throw new ArgumentException($"line {line}: its offset is not a number");
        return (at, xs, xField);
    }

    private void SetPlace(int line, float at, float[] xs, string xField, string what)
    {
        int i = Index(line);
        var l = StatementFields.Set(_lines[i], "at", StatementFields.Format(at));
        bool hadX = StatementFields.Get(_lines[i], xField).Length > 0;
        string xText = string.Join(',', xs.Select(StatementFields.Format));
        // An object in the middle that had no offset keeps none.
        if (hadX || xText != "0" || xField == "gap") l = StatementFields.Set(l, xField, xText);
        if (l.Raw == _lines[i].Raw) return;
        Edit($"{what} line {line}", ls => ls[i] = l);
    }

    /// <summary>
    /// Adds an object of <paramref name="keyword"/> (player, ball, chain, trap, fence, bar) at
    /// <paramref name="at"/>, <paramref name="x"/>, after the last object line. Returns its line.
    /// </summary>
    public int AddItem(string keyword, float at, float x, SnapGrid grid)
    {
        if (!StatementFields.IsItem(keyword)) throw new ArgumentException($"\"{keyword}\" is not an object (player, ball, chain, trap, fence, bar)");
        string a = StatementFields.Format(grid.SnapAlong(at)), o = StatementFields.Format(grid.SnapAcross(x));
        string statement = keyword switch
        {
            "ball" => $"ball 2 at {a} x {o}",
            "chain" => $"chain 2,4,8 at {a} x {o} every 4",
            "fence" => $"fence at {a} gap {o}",
            _ => $"{keyword} at {a} x {o}",
        };
        int after = LastLine(StatementFields.IsItem);
        return Insert($"add {keyword}", after > 0 ? after : _lines.Count, statement);
    }

    /// <summary>
    /// Adds a road piece (straight, left, right, rise, gap, width; see <see cref="NewRoadPieces"/>)
    /// after the road line <paramref name="afterLine"/>, or after the last road line when it is 0.
    /// Returns its line.
    /// </summary>
    public int AddRoad(string piece, int afterLine = 0)
    {
        if (!NewRoadPieces.TryGetValue(piece, out var statement)) throw new ArgumentException($"\"{piece}\" is not a road piece ({string.Join(", ", NewRoadPieces.Keys)})");
        int after = afterLine > 0 ? Index(afterLine) + 1 : LastLine(StatementFields.IsRoad);
        if (after == 0)
        {
            // The first road line goes before the objects, after the title and stars.
            int firstItem = _lines.FindIndex(l => StatementFields.IsItem(l.Keyword));
            after = firstItem >= 0 ? firstItem : _lines.Count;
        }
        return Insert($"add {piece}", after, statement);
    }

    /// <summary>
    /// Copies the statement of <paramref name="line"/> to the line after it; an object's copy
    /// stands <paramref name="shift"/> further along the road. Returns the copy's line.
    /// </summary>
    public int Copy(int line, float shift = 10f)
    {
        int i = Index(line);
        var l = _lines[i];
        if (l.Words.Count == 0) throw new ArgumentException($"line {line} holds no statement");
        var copy = SourceLine.New(l.Text, l.Eol.Length > 0 ? l.Eol : _eol);
        if (StatementFields.IsItem(l.Keyword) && StatementFields.Number(StatementFields.Get(l, "at")) is float at)
            copy = StatementFields.Set(copy, "at", StatementFields.Format(at + shift));
        return Edit($"copy line {line}", ls => { ls.Insert(i + 1, copy); return i + 2; });
    }

    // A copy to play from a spot (see StartingAt).
    private bool _fromSpot;

    /// <summary>
    /// A copy of the level (not kept, no undo) whose player ball starts <paramref name="at"/> along
    /// the road and <paramref name="x"/> across: its player statement changed, or one added at the
    /// end when it has none. The play-test from a spot plays it; its check lets a trap or a gap stand
    /// just after the spot (see <see cref="Doubleroll.Tools.LevelBuilder.LevelWriter.Build(Doubleroll.Tools.LevelBuilder.LevelDescription, Doubleroll.Tools.LevelBuilder.CourseParts, bool)"/>).
    /// </summary>
    public LevelDocument StartingAt(float at, float x)
    {
        var copy = WithText(Text, fromSpot: true);
        var statement = $"player at {StatementFields.Format(MathF.Max(0f, at))} x {StatementFields.Format(x)}";
        int line = copy._lines.FindIndex(l => l.Keyword == "player") + 1;
        if (line > 0) copy.SetStatement(line, statement);
        else copy.InsertStatement(copy._lines.Count, statement);
        return copy;
    }

    /// <summary>
    /// A document of <paramref name="text"/> with this one's file and course parts (not kept, no
    /// undo); <paramref name="fromSpot"/>: a copy played from a spot (see <see cref="StartingAt"/>).
    /// </summary>
    public LevelDocument WithText(string text, bool fromSpot = false)
    {
        var doc = FromText(Path, text, _parts);
        doc._fromSpot = fromSpot;
        return doc;
    }

    /// <summary>Removes line <paramref name="line"/>.</summary>
    public void Delete(int line)
    {
        int i = Index(line);
        Edit($"delete line {line}", ls => { ls.RemoveAt(i); return 0; });
    }

    /// <summary>
    /// Moves the road line <paramref name="line"/> one road piece earlier (<paramref name="direction"/> −1)
    /// or later (+1): past the neighbouring road line, whatever lies between. Returns its new line
    /// (the same when it is already first or last).
    /// </summary>
    public int MoveRoad(int line, int direction)
    {
        int i = Index(line);
        if (!StatementFields.IsRoad(_lines[i].Keyword)) throw new ArgumentException($"line {line} is no road piece");
        int j = i + Math.Sign(direction);
        while (j >= 0 && j < _lines.Count && !StatementFields.IsRoad(_lines[j].Keyword)) j += Math.Sign(direction);
        if (direction == 0 || j < 0 || j >= _lines.Count) return line;
        return Edit($"move road line {line}", ls =>
        {
            var l = ls[i];
            ls.RemoveAt(i);
            ls.Insert(j, l);
            return j + 1;
        });
    }

    /// <summary>Replaces the whole statement of <paramref name="line"/> (its comment stays).</summary>
    public void SetStatement(int line, string statement)
    {
        int i = Index(line);
        if (statement.Contains('#') || statement.Contains('\n') || statement.Contains('\r')) throw new ArgumentException("a statement holds no \"#\" and no line break");
        var changed = _lines[i].WithWords(statement.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        if (changed.Raw == _lines[i].Raw) return;
        Edit($"edit line {line}", ls => ls[i] = changed);
    }

    /// <summary>
    /// Inserts a line of <paramref name="statement"/> after line <paramref name="afterLine"/>
    /// (0: at the top); returns its line.
    /// </summary>
    public int InsertStatement(int afterLine, string statement)
    {
        if (afterLine != 0) Index(afterLine);
        if (statement.Contains('\n') || statement.Contains('\r')) throw new ArgumentException("a statement holds no line break");
        return Insert($"insert line {afterLine + 1}", afterLine, statement.Trim());
    }

    /// <summary>Inserts a new line of <paramref name="statement"/> after the first <paramref name="after"/> lines; returns its line.</summary>
    private int Insert(string label, int after, string statement) =>
        Edit(label, ls => { ls.Insert(after, SourceLine.New(statement, _eol)); return after + 1; });

    /// <summary>The last line (from 1) whose statement's keyword passes <paramref name="match"/>, or 0.</summary>
    private int LastLine(Func<string, bool> match) => _lines.FindLastIndex(l => match(l.Keyword)) + 1;
}
