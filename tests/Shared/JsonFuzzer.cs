using System.Globalization;
using System.Text;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// Malformed variants of a well-formed JSON text for the readers of outside text: random token
/// soup, and the valid text with a few edits (characters cut or inserted, strings and member
/// names given lone surrogate escapes and other hostile escapes, numbers out of range, deep
/// nesting, truncation), as bytes also with invalid UTF-8. Every run is reproducible from its
/// seed. The count is small by default so the suite stays quick; DOUBLEROLL_FUZZ_CASES asks for
/// more and DOUBLEROLL_FUZZ_SEED for another seed.
/// </summary>
internal sealed class JsonFuzzer
{
    private static readonly string[] s_hostile =
    [
        "\\ud800", "\\udc00", "\\uDBFF", "\\ud800\\u0041", "\\udfff\\ud800", "\\u0000", "\\u12", "\\x", "\\",
        "\"", "\\\"", "1e999", "-1e999", "1e-999", "NaN", "Infinity", "99999999999999999999", "-0", "0.5",
        "-2147483649", "4294967296", "null", "true", "[]", "{}", "[{}]", "/*", "//", "\u0085", "\t", "\u00e9",
        "\u65e5", "\ud83d\ude00", ",", ":", ",,", "{\"a\":", "\"\\ud800\":1,", "\"k\":\"\\udc00\",",
        new string('[', 80), new string('{', 40), "#FF00", "\"#FFFFFFFF\"", "[1,2]", "[1,2,3,4,5]",
    ];

    private const string Alphabet = "{}[]\",:.-+eE0123456789 \\utrfalsnd\u00e9\u65e5";

    private readonly Random _rng;

    public JsonFuzzer(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    public int Seed { get; }

    public Random Random => _rng;

    /// <summary>Inputs per reader: <paramref name="bounded"/>, or DOUBLEROLL_FUZZ_CASES when set.</summary>
    public static int Cases(int bounded) =>
        int.TryParse(Environment.GetEnvironmentVariable("DOUBLEROLL_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : bounded;

    /// <summary>The run's seed: <paramref name="fallback"/>, or DOUBLEROLL_FUZZ_SEED when set.</summary>
    public static int SeedOr(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("DOUBLEROLL_FUZZ_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : fallback;

    /// <summary>One malformed (or, now and then, still valid) variant of <paramref name="valid"/>.</summary>
    public string Next(string valid)
    {
        if (_rng.Next(8) == 0) return Soup(_rng.Next(_rng.Next(6) == 0 ? 2000 : 60));
        var t = new StringBuilder(valid);
        for (int n = _rng.Next(1, 4); n > 0; n--) Edit(t);
        return t.ToString();
    }

    /// <summary><see cref="Next"/> as UTF-8 bytes, sometimes with invalid UTF-8, NUL or a byte-order mark.</summary>
    public byte[] NextBytes(string valid)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(Next(valid)));
        switch (_rng.Next(10))
        {
            case 0: bytes.Insert(_rng.Next(bytes.Count + 1), (byte)_rng.Next(0x80, 0x100)); break;
            case 1: bytes.InsertRange(_rng.Next(bytes.Count + 1), [0xC0, 0x80]); break;
            case 2: bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]); break;
            case 3: bytes.Insert(_rng.Next(bytes.Count + 1), 0); break;
            case 4:
                var raw = new byte[_rng.Next(200)];
                _rng.NextBytes(raw);
                return raw;
        }
        return bytes.ToArray();
    }

    private string Soup(int length)
    {
        var sb = new StringBuilder();
        while (sb.Length < length)
            sb.Append(_rng.Next(3) == 0 ? s_hostile[_rng.Next(s_hostile.Length)] : Alphabet[_rng.Next(Alphabet.Length)].ToString());
        return sb.ToString();
    }

    private void Edit(StringBuilder t)
    {
        int at = _rng.Next(t.Length + 1);
        switch (_rng.Next(9))
        {
            case 0: if (at < t.Length) t.Remove(at, 1); break;
            case 1: if (at < t.Length) t.Remove(at, Math.Min(_rng.Next(1, 40), t.Length - at)); break;
            case 2: t.Insert(at, Alphabet[_rng.Next(Alphabet.Length)]); break;
            case 3: t.Insert(at, s_hostile[_rng.Next(s_hostile.Length)]); break;
            case 4:
            {
                // Just inside a string or a member name: where a bad escape hurts most.
                int q = IndexOfQuote(t, at);
                if (q >= 0) t.Insert(q + 1, s_hostile[_rng.Next(6)]);
                break;
            }
            case 5:
            {
                int d = IndexOfDigit(t, at);
                if (d >= 0) t.Insert(d, s_hostile[11 + _rng.Next(11)]);
                break;
            }
            case 6: t.Length = at; break;
            case 7:
            {
                if (t.Length == 0) break;
                int len = Math.Min(_rng.Next(1, 200), t.Length - Math.Min(at, t.Length - 1));
                var copy = t.ToString(Math.Min(at, t.Length - 1), len);
                t.Insert(_rng.Next(t.Length + 1), copy);
                break;
            }
            default:
            {
                int depth = _rng.Next(1, 100);
                t.Insert(at, new string('[', depth));
                break;
            }
        }
    }

    private static int IndexOfQuote(StringBuilder t, int from)
    {
        for (int i = 0; i < t.Length; i++)
        {
            int k = (from + i) % t.Length;
            if (t[k] == '"') return k;
        }
        return -1;
    }

    private static int IndexOfDigit(StringBuilder t, int from)
    {
        for (int i = 0; i < t.Length; i++)
        {
            int k = (from + i) % t.Length;
            if (char.IsAsciiDigit(t[k])) return k;
        }
        return -1;
    }

    /// <summary>
    /// Feeds <paramref name="cases"/> inputs made by <paramref name="make"/> to <paramref name="read"/>
    /// and collects every exception that comes out of it (a reader must let none escape; a broken
    /// check inside <paramref name="read"/> counts too), with the first input of each kind.
    /// </summary>
    public FuzzOutcome Run<T>(string reader, int cases, Func<JsonFuzzer, T> make, Action<T> read, Func<T, string> show)
    {
        var outcome = new FuzzOutcome(reader, Seed);
        for (int i = 0; i < cases; i++)
        {
            var input = make(this);
            outcome.Inputs++;
            try { read(input); }
            catch (Exception e)
            {
                outcome.Add(i, e, show(input));
            }
        }
        return outcome;
    }
}
