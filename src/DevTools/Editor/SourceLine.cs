namespace Doubleroll.DevTools.Editor;

/// <summary>
/// One line of a level description split so that an edit rewrites only what it changes: the
/// indentation, the statement's words, the spacing and text of a trailing "#" comment, and the
/// line's own end ("\r" of a CRLF file; the "\n" is the separator between lines). A line that is
/// never edited is written back exactly as read.
/// </summary>
public sealed class SourceLine
{
    private SourceLine(string raw, string indent, string[] words, string gap, string? comment, string eol)
    {
        Raw = raw;
        Indent = indent;
        Words = words;
        Gap = gap;
        Comment = comment;
        Eol = eol;
    }

    /// <summary>The line as it stands in the file, without the "\n" that ends it.</summary>
    public string Raw { get; }

    /// <summary>The line without its "\r": what the level parser reads.</summary>
    public string Text => Eol.Length == 0 ? Raw : Raw[..^Eol.Length];

    /// <summary>The whitespace before the statement ("" for a blank or comment-only line, whose spacing is in <see cref="Gap"/>).</summary>
    public string Indent { get; }

    /// <summary>The statement's words (empty for a blank or comment-only line).</summary>
    public IReadOnlyList<string> Words { get; }

    /// <summary>The spacing between the statement and its comment.</summary>
    public string Gap { get; }

    /// <summary>The comment from its "#" on, or null.</summary>
    public string? Comment { get; }

    /// <summary>The line's own end: "\r" in a CRLF file, else "".</summary>
    public string Eol { get; }

    /// <summary>The statement's first word ("" for a blank or comment-only line).</summary>
    public string Keyword => Words.Count > 0 ? Words[0] : "";

    /// <summary>Splits one line as read, without its "\n" (a trailing "\r" becomes <see cref="Eol"/>).</summary>
    public static SourceLine Parse(string raw)
    {
        string eol = raw.EndsWith('\r') ? "\r" : "";
        string text = raw[..^eol.Length];
        int hash = text.IndexOf('#');
        string code = hash >= 0 ? text[..hash] : text;
        string? comment = hash >= 0 ? text[hash..] : null;
        string trimmed = code.TrimEnd();
        string gap = code[trimmed.Length..];
        string indent = trimmed[..(trimmed.Length - trimmed.TrimStart().Length)];
        var words = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return new SourceLine(raw, indent, words, gap, comment, eol);
    }

    /// <summary>
    /// This line with other words: the indentation, the comment (with its spacing, or one space
    /// when the statement had none before it) and the line end stay.
    /// </summary>
    public SourceLine WithWords(IEnumerable<string> words)
    {
        var w = words.ToArray();
        string code = Indent + string.Join(' ', w);
        string gap = Comment is null ? "" : Gap.Length > 0 ? Gap : " ";
        return Parse(code + gap + Comment + Eol);
    }

    /// <summary>A new line of <paramref name="statement"/> that ends as <paramref name="eol"/> does.</summary>
    public static SourceLine New(string statement, string eol) => Parse(statement + eol);

    /// <summary>The line as written back: <see cref="Raw"/>.</summary>
    public override string ToString() => Raw;
}
