using System.Text;

namespace Doubleroll.Tests.Shared;

/// <summary>What a fuzz run of one reader found: inputs fed, exceptions that escaped by kind, the first input of each.</summary>
internal sealed class FuzzOutcome(string reader, int seed)
{
    private readonly Dictionary<string, (int Count, int Case, string Message, string Input)> _escapes = new(StringComparer.Ordinal);

    public string Reader { get; } = reader;
    public int Seed { get; } = seed;
    public int Inputs { get; set; }
    public int Escapes { get; private set; }

    public void Add(int caseIndex, Exception e, string input)
    {
        Escapes++;
        var kind = e.GetType().Name;
        if (_escapes.TryGetValue(kind, out var seen)) _escapes[kind] = seen with { Count = seen.Count + 1 };
        else _escapes[kind] = (1, caseIndex, e.Message, input.Length > 300 ? input[..300] + "…" : input);
    }

    /// <summary>One line of figures, then one line per kind of escape with its first input.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder($"{Reader}: {Inputs} inputs from seed {Seed}, {Escapes} escaped");
        foreach (var (kind, e) in _escapes.OrderByDescending(p => p.Value.Count))
            sb.Append($"\n  {e.Count} × {kind} (first at case {e.Case}: {e.Message}) input: {Escape(e.Input)}");
        return sb.ToString();
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s)
            sb.Append(c < 0x20 || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
