using System.Globalization;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// The editable fields of each statement of a level description, read and written in its words
/// the way the level parser reads them: a value right after the keyword ("straight 40", the
/// numbers of "ball 2,4"), or a value after a marker word ("at 40", "x -2", "r80" or "r 80").
/// A field set to "" is removed where the statement allows leaving it out.
/// </summary>
public static class StatementFields
{
    /// <summary>Statements that lay the road, in order: their order in the file is the road's.</summary>
    public static readonly IReadOnlySet<string> RoadKeywords = new HashSet<string>(StringComparer.Ordinal)
        { "straight", "left", "right", "gap", "width", "step" };

    /// <summary>Statements that place objects on the road; their order does not matter to the builder.</summary>
    public static readonly IReadOnlySet<string> ItemKeywords = new HashSet<string>(StringComparer.Ordinal)
        { "player", "ball", "chain", "trap", "fence", "bar" };

    /// <summary>Whether <paramref name="keyword"/> is one of <see cref="RoadKeywords"/> (case-sensitive).</summary>
    public static bool IsRoad(string keyword) => RoadKeywords.Contains(keyword);

    /// <summary>Whether <paramref name="keyword"/> is one of <see cref="ItemKeywords"/> (case-sensitive).</summary>
    public static bool IsItem(string keyword) => ItemKeywords.Contains(keyword);

    /// <summary>The fields of a statement, in the order a side panel shows them.</summary>
    public static IReadOnlyList<string> Of(string keyword) => keyword switch
    {
        "title" => ["text"],
        "stars" => ["par", "best"],
        "width" => ["width"],
        "step" => ["step"],
        "straight" => ["length", "rise"],
        "left" or "right" => ["angle", "radius", "rise"],
        "gap" => ["length"],
        "player" => ["at", "x"],
        "ball" or "chain" => ["number", "at", "x", "count", "every"],
        "trap" or "bar" => ["at", "x", "w", "count", "every"],
        "fence" => ["at", "gap", "w"],
        _ => [],
    };

    /// <summary>The first word's field of a statement (the value right after the keyword), or null.</summary>
    private static string? Leading(string keyword) => keyword switch
    {
        "width" => "width",
        "step" => "step",
        "straight" or "gap" => "length",
        "left" or "right" => "angle",
        "ball" or "chain" => "number",
        _ => null,
    };

    /// <summary>The marker word of a field ("at" → "at", "radius" → "r"; the stars' "par" and "best").</summary>
    private static string Marker(string field) => field == "radius" ? "r" : field;

    /// <summary>Fields a statement cannot lose.</summary>
    private static bool Required(string keyword, string field) =>
        field == Leading(keyword) || field == "at" || keyword == "stars" || (keyword == "fence" && field == "gap")
        || (keyword == "chain" && field == "every");

    /// <summary>The text of <paramref name="field"/> in <paramref name="line"/>, or "" when the statement leaves it out.</summary>
    public static string Get(SourceLine line, string field)
    {
        var w = line.Words;
        string kw = line.Keyword;
        if (kw == "title" && field == "text") return TitleText(line);
        if (field == Leading(kw)) return w.Count > 1 ? w[1] : "";
        int i = Find(w, kw, field);
        if (i < 0) return "";
        if (field == "radius" && w[i].Length > 1) return w[i][1..];
        return i + 1 < w.Count ? w[i + 1] : "";
    }

    /// <summary>
    /// <paramref name="line"/> with <paramref name="field"/> set to <paramref name="value"/>
    /// (as text: the level's check says whether it is a good one).
    /// </summary>
    /// <exception cref="ArgumentException">The statement has no such field, the value would split
    /// the statement (spaces, "#"), or a required field is set to "".</exception>
    public static SourceLine Set(SourceLine line, string field, string value)
    {
        string kw = line.Keyword;
        if (!Of(kw).Contains(field)) throw new ArgumentException($"\"{kw}\" has no field \"{field}\"");
        value = value.Trim();
        if (value.Contains('#') || (kw == "title" && value.Contains('\r')) || (kw != "title" && value.Any(char.IsWhiteSpace)))
            throw new ArgumentException($"\"{value}\" cannot be a value of {field}: it holds a space or a \"#\"");
        if (kw == "title")
            return line.WithWords(value.Length == 0 ? ["title"] : ["title", value]);
        if (value.Length == 0 && Required(kw, field)) throw new ArgumentException($"{kw} needs its {field}");

        var w = line.Words.ToList();
        if (field == Leading(kw))
        {
            if (w.Count > 1) w[1] = value; else w.Add(value);
            return line.WithWords(w);
        }
        int i = Find(w, kw, field);
        bool attached = field == "radius" && i >= 0 && w[i].Length > 1;
        if (value.Length == 0)
        {
            if (i >= 0) w.RemoveRange(i, attached || i + 1 >= w.Count ? 1 : 2);
        }
        else if (attached) w[i] = "r" + value;
        else if (i >= 0 && i + 1 < w.Count) w[i + 1] = value;
        else if (i >= 0) w.Add(value);
        else
        {
            // A new marker goes where the parser expects it: "count" before "every", the rest at the end.
            int at = field == "count" && Find(w, kw, "every") is int e and >= 0 ? e : w.Count;
            w.InsertRange(at, field == "radius" ? ["r" + value] : [Marker(field), value]);
        }
        return line.WithWords(w);
    }

    /// <summary>Index of the marker word of <paramref name="field"/>, or −1.</summary>
    private static int Find(IReadOnlyList<string> w, string keyword, string field)
    {
        int from = Leading(keyword) is null ? 1 : 2;
        for (int i = from; i < w.Count; i++)
        {
            if (field == "radius")
            {
                if (w[i] == "r" || (w[i].Length > 1 && w[i][0] == 'r' && char.IsAsciiDigit(w[i][1]))) return i;
            }
            else if (field is "x" or "gap" && IsItem(keyword))
            {
                // The parser takes either word for an item's offsets.
                if (w[i] is "x" or "gap") return i;
            }
            else if (w[i] == Marker(field)) return i;
        }
        return -1;
    }

    private static string TitleText(SourceLine line)
    {
        var t = line.Text.Trim();
        int hash = t.IndexOf('#');
        if (hash >= 0) t = t[..hash];
        return t.Length > 5 ? t[5..].Trim() : "";
    }

    /// <summary>A number as a description writes it: invariant, at most two decimals.</summary>
    public static string Format(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A number of a field's text, or null when it is none.</summary>
    public static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
}
