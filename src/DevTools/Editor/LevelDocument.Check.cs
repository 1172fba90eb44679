using System.Globalization;
using System.Text.RegularExpressions;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelDocument
{
    /// <summary>Most errors one check lists; past them the description is too broken to say more.</summary>
    private const int MaxErrors = 24;

    /// <summary>The level builder's checks of the current revision (made once per revision).</summary>
    public LevelCheck Check
    {
        get
        {
            if (_check is null || _checkedRevision != _revision)
            {
                _check = RunCheck();
                _checkedRevision = _revision;
            }
            return _check;
        }
    }

    /// <summary>
    /// Parses and builds the description with the builder's own code. The builder stops at its
    /// first error; to list more, a line it names is blanked and the check goes on, as long as the
    /// line is one whose removal does not change the road (a setting, an object, a parse error).
    /// </summary>
    private LevelCheck RunCheck()
    {
        var errors = new List<LevelError>();
        if (_fileProblem is not null) errors.Add(new LevelError(0, _fileProblem, null, 0f));
        var texts = _lines.Select(l => l.Text).ToArray();
        var file = Name + ".lvl";
        LevelDescription? desc = null;
        bool roadBlanked = false;
        while (errors.Count < MaxErrors)
        {
            try
            {
                desc = LevelParser.Parse(Name, file, texts);
                break;
            }
            catch (LevelBuildException e)
            {
                var (line, message) = Split(e.Message);
                errors.Add(Locate(line, message, null));
                if (line < 1 || line > texts.Length || texts[line - 1].Length == 0) break;
                roadBlanked |= StatementFields.IsRoad(_lines[line - 1].Keyword);
                texts[line - 1] = "";
            }
        }
        if (desc is null || roadBlanked) return new LevelCheck { Errors = errors, Description = desc };

        RoadPath? road = null;
        try
        {
            road = RoadPath.Build(desc);
        }
        catch (LevelBuildException e)
        {
            var (line, message) = Split(e.Message);
            errors.Add(Locate(line, message, null));
            return new LevelCheck { Errors = errors, Description = desc };
        }

        BuiltLevel? built = null;
        bool blanked = false;
        while (errors.Count < MaxErrors)
        {
            try
            {
                built = LevelWriter.Build(desc, _parts, _fromSpot);
                break;
            }
            catch (Exception e) when (e is LevelBuildException or InvalidOperationException or ArgumentException)
            {
                var (line, message) = e is LevelBuildException ? Split(e.Message) : (0, "the builder failed: " + e.Message);
                bool item = line >= 1 && line <= texts.Length && StatementFields.IsItem(_lines[line - 1].Keyword);
                // After an object is left out, only other objects' errors are real: the rest may
                // come from its absence (a best that no longer can be reached).
                if (!item && blanked) break;
                errors.Add(Locate(line, message, road));
                // An object's error: check the rest without it.
                if (!item) break;
                blanked = true;
                texts[line - 1] = "";
                desc = LevelParser.Parse(Name, file, texts);
            }
        }
        return new LevelCheck { Errors = errors, Description = desc, Road = road, Built = errors.Count == 0 ? built : null };
    }

    private static readonly Regex LinePrefix = new(@"^[^:\n]*:(\d+): (.*)$", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    private static readonly Regex FilePrefix = new(@"^[^:\n]*\.lvl: (.*)$", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    private static readonly Regex AtDistance = new(@"\bat (-?\d+(?:\.\d+)?)", RegexOptions.CultureInvariant);

    /// <summary>The line a builder message names (0: none) and the message without the file's name.</summary>
    private static (int line, string message) Split(string message)
    {
        var m = LinePrefix.Match(message);
        if (m.Success) return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value);
        var f = FilePrefix.Match(message);
        return (0, f.Success ? f.Groups[1].Value : message);
    }

    /// <summary>
    /// An error with its spot on the road: an object line's place; a road line's start, counted
    /// along the pieces before it; else the first "at D" of the message.
    /// </summary>
    private LevelError Locate(int line, string message, RoadPath? road)
    {
        if (line >= 1 && line <= _lines.Count)
        {
            var l = _lines[line - 1];
            if (StatementFields.IsItem(l.Keyword))
            {
                try
                {
                    var (at, xs, _) = Place(line);
                    if (at < 0f && road is not null) at += road.Length - RoadPath.RunUp;
                    return new LevelError(line, message, at, xs[0]);
                }
                catch (ArgumentException) { return new LevelError(line, message, null, 0f); }
            }
            if (StatementFields.IsRoad(l.Keyword)) return new LevelError(line, message, RoadStart(line), 0f);
            return new LevelError(line, message, null, 0f);
        }
        var d = AtDistance.Match(message);
        return new LevelError(line, message, d.Success ? float.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture) : null, 0f);
    }

    /// <summary>
    /// Roughly where the road piece of <paramref name="line"/> starts, along the road from the
    /// described start: the lengths of the straights, arcs and gaps before it (the laid curve cuts
    /// the corners a little shorter).
    /// </summary>
    public float RoadStart(int line)
    {
        float s = 0f;
        for (int i = 0; i < line - 1 && i < _lines.Count; i++)
        {
            var l = _lines[i];
            switch (l.Keyword)
            {
                case "straight":
                case "gap":
                    s += StatementFields.Number(StatementFields.Get(l, "length")) ?? 0f;
                    break;
                case "left":
                case "right":
                    float deg = StatementFields.Number(StatementFields.Get(l, "angle")) ?? 0f;
                    float r = StatementFields.Number(StatementFields.Get(l, "radius")) ?? 40f;
                    s += MathF.Abs(deg) * MathF.PI / 180f * r;
                    break;
            }
        }
        return s;
    }
}
