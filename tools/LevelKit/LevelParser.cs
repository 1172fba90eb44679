/*
 * Turns the lines of a level description into a LevelDescription. Parse cuts a line into words,
 * ParseLine picks the statement by the first word, and an Args cursor hands out the rest from left
 * to right. Road statements go to desc.Road and objects to desc.Items in line order; ParseItem
 * reads the placement that the object statements share. Checks that need the laid-out road, such
 * as positions, overlaps and whether best can be reached, happen later in LevelWriter. The first
 * error throws, so a caller gets a whole description or none.
 */
using System.Globalization;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// Reads a level description (".lvl"): one statement per line, "#" starts a comment. See
/// README.md in this folder for the statements. Every error names the file and the line.
/// </summary>
public static class LevelParser
{
    /// <summary>
    /// The level's name is the file name without its extension; LevelWriter gives that name to the
    /// template's root.
    /// </summary>
    public static LevelDescription ParseFile(string path) =>
        Parse(Path.GetFileNameWithoutExtension(path), path, File.ReadAllLines(path));

    public static LevelDescription Parse(string name, string file, IReadOnlyList<string> lines)
    {
        var desc = new LevelDescription { Name = name, File = file };
        for (int i = 0; i < lines.Count; i++)
        {
            int lineNo = i + 1;
            var text = lines[i];
            // The comment is cut before splitting, so a line holding only a comment yields no
            // words and is skipped but still counted.
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                // The uncut line goes along as well because a title keeps its inner spacing, which
                // the split words have lost.
                ParseLine(desc, words, lines[i], lineNo);
            }
            catch (LevelBuildException) { throw; }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
            {
                throw LevelBuildException.At(file, lineNo, e.Message);
            }
        }
        // Width, step and gap lines alone do not make a road. No single line is to blame, so the
        // error names the last one.
        if (desc.Road.Count(c => c.Kind is RoadCommandKind.Straight or RoadCommandKind.Turn) == 0)
            throw LevelBuildException.At(file, lines.Count, "the level has no road (no straight or turn line)");
        return desc;
    }

    private static void ParseLine(LevelDescription desc, string[] w, string raw, int line)
    {
        var file = desc.File;
        var args = new Args(w, 1, file, line);
        switch (w[0])
        {
            case "title":
                // The first word is known to be "title", so dropping 5 characters of the trimmed
                // line leaves the text: "title Two  Hills # draft" gives "Two  Hills". A later
                // title line replaces an earlier one.
                desc.Title = raw.Trim()[5..].Split('#')[0].Trim();
                return;
            case "stars":
            {
                // Line numbers start at 1, so a StarsLine above 0 means a stars line was already
                // read.
                if (desc.StarsLine > 0) throw LevelBuildException.At(file, line, $"a second stars line (the first is line {desc.StarsLine})");
                args.Keyword("par");
                int par = (int)args.Positive("par");
                args.Keyword("best");
                int best = (int)args.Positive("best");
                args.End();
                foreach (int n in (int[])[par, best])
                    if (n < 4 || n > 2048 || (n & (n - 1)) != 0)
                        throw LevelBuildException.At(file, line, $"star target {n} is not a power of two from 4 to 2048");
                if (best <= par) throw LevelBuildException.At(file, line, $"best {best} must be above par {par}");
                desc.Par = par;
                desc.Best = best;
                desc.StarsLine = line;
                return;
            }
            case "width":
            {
                float v = args.Positive("width");
                if (v < 4f || v > 40f) throw LevelBuildException.At(file, line, $"width {v} is outside 4..40");
                args.End();
                // Width and step share the sixth field for their value; they stand in the same
                // list as the straights and turns, which keeps their place in the order.
                desc.Road.Add(new RoadCommand(RoadCommandKind.Width, 0, 0, 0, 0, v, line));
                return;
            }
            case "step":
            {
                float v = args.Positive("step");
                if (v < 4f || v > 60f) throw LevelBuildException.At(file, line, $"step {v} is outside 4..60");
                args.End();
                desc.Road.Add(new RoadCommand(RoadCommandKind.Step, 0, 0, 0, 0, v, line));
                return;
            }
            case "straight":
            {
                float len = args.Positive("length");
                float rise = 0f;
                // The loop runs until no word is left, so it needs no End call; if rise is
                // repeated, the last one counts.
                while (args.More) { args.Keyword("rise"); rise = args.Number("rise"); }
                desc.Road.Add(new RoadCommand(RoadCommandKind.Straight, len, 0, 0, rise, 0, line));
                return;
            }
            case "left":
            case "right":
            {
                float deg = args.Positive("angle");
                if (deg > 270f) throw LevelBuildException.At(file, line, $"a bend of {deg}° is more than 270°; split it");
                float radius = 40f, rise = 0f;
                while (args.More)
                {
                    var k = args.Word();
                    if (k == "r") radius = args.Positive("radius");
                    else if (k.Length > 1 && k[0] == 'r' && char.IsAsciiDigit(k[1])) radius = Args.ParsePositive(k[1..], "radius", args);
                    else if (k == "rise") rise = args.Number("rise");
                    else throw LevelBuildException.At(file, line, $"unknown word \"{k}\" (expected r R, rR or rise H)");
                }
                // Tested after the loop, so both spellings of the radius meet the same limit.
                if (radius < 15f) throw LevelBuildException.At(file, line, $"radius {radius} is below 15: the ball cannot follow it");
                // The sign carries the direction: "left 90" is stored as -90, "right 90" as 90.
                desc.Road.Add(new RoadCommand(RoadCommandKind.Turn, 0, w[0] == "left" ? -deg : deg, radius, rise, 0, line));
                return;
            }
            case "gap":
            {
                float len = args.Positive("gap length");
                args.End();
                desc.Road.Add(new RoadCommand(RoadCommandKind.Gap, len, 0, 0, 0, 0, line));
                return;
            }
            case "player":
                desc.Items.Add(ParseItem(ItemKind.Player, [], args));
                return;
            case "ball":
            case "chain":
            {
                var numbers = args.Numbers(w[0] == "ball" ? "ball number" : "chain numbers");
                // LevelWriter.Reachable uses a ball's number directly as one bit of a mask, so
                // each number must have a single bit set.
                foreach (int n in numbers)
                    if (n < 2 || n > 2048 || (n & (n - 1)) != 0)
                        throw LevelBuildException.At(file, line, $"ball number {n} is not a power of two from 2 to 2048");
                desc.Items.Add(ParseItem(w[0] == "ball" ? ItemKind.Ball : ItemKind.Chain, numbers, args));
                return;
            }
            case "trap":
                desc.Items.Add(ParseItem(ItemKind.Trap, [], args));
                return;
            case "fence":
                desc.Items.Add(ParseItem(ItemKind.Fence, [], args));
                return;
            case "bar":
                desc.Items.Add(ParseItem(ItemKind.Bar, [], args));
                return;
            default:
                throw LevelBuildException.At(file, line, $"unknown statement \"{w[0]}\"");
        }
    }

    /// <summary>
    /// Reads "at D" first, then the options in any order, and afterwards checks which options fit
    /// the kind. These checks come last because they depend on the combination, not on a single
    /// word.
    /// </summary>
    private static ItemCommand ParseItem(ItemKind kind, int[] numbers, Args args)
    {
        args.Keyword("at");
        // Read with Number, not Positive, since a negative distance counts back from the road's
        // end.
        float at = args.Number("distance");
        float[] across = [0f];
        // Zero means "not given": LevelWriter then takes the template's width for a trap or bar,
        // or the default opening for a fence.
        float width = 0f, every = 0f;
        int count = 1;
        while (args.More)
        {
            var k = args.Word();
            switch (k)
            {
                case "x":
                // Both words fill the same array; for a fence its one value is the centre of the
                // opening.
                case "gap": across = args.Floats("offset"); break;
                case "w": width = args.Positive("width"); break;
                case "count": count = (int)args.Positive("count"); break;
                case "every": every = args.Positive("spacing"); break;
                default: throw args.Error($"unknown word \"{k}\" (expected x, w, count or every)");
            }
        }
        // LevelWriter puts ball k of a chain at start + k * every: "chain 2,4,8 at 50 every 5"
        // stands at 50, 55 and 60.
        if (kind == ItemKind.Chain && every <= 0f) throw args.Error("a chain needs \"every D\", the spacing of its balls");
        if (kind == ItemKind.Chain && across.Length != 1) throw args.Error("a chain runs along one line: give one x");
        // Copies are spaced by every, so without it they would all land on one spot.
        if (count > 1 && every <= 0f) throw args.Error("\"count\" needs \"every D\"");
        if (kind == ItemKind.Player && (count != 1 || across.Length != 1)) throw args.Error("there is one player ball");
        // Numbers pair with offsets by position: "ball 2,4 at 60 x -2,2" puts the 2 at -2 and the
        // 4 at 2. A single number is repeated at each offset.
        if (kind == ItemKind.Ball && numbers.Length > 1 && numbers.Length != across.Length)
            throw args.Error($"{numbers.Length} numbers need {numbers.Length} offsets (x a,b,…) or a single number");
        if (width > 0f && kind is not (ItemKind.Trap or ItemKind.Bar or ItemKind.Fence)) throw args.Error("only traps, fences and bars take a width");
        if (kind == ItemKind.Fence && across.Length != 1) throw args.Error("a fence has one opening: give one \"gap X\"");
        return new ItemCommand(kind, numbers, at, across, width, count, every, args.LineNo);
    }

    /// <summary>The words after the statement, read one by one with errors that name the line.</summary>
    private sealed class Args(string[] words, int start, string file, int line)
    {
        /// <summary>
        /// Index of the next unread word; only Word advances it.
        /// </summary>
        private int _i = start;
        public int LineNo => line;
        public bool More => _i < words.Length;
        public LevelBuildException Error(string m) => LevelBuildException.At(file, line, m);

        public string Word() => More ? words[_i++] : throw Error("the line ends too early");

        public void Keyword(string k)
        {
            var got = Word();
            if (got != k) throw Error($"expected \"{k}\", found \"{got}\"");
        }

        /// <summary>
        /// Called by statements with a fixed form, so that leftover words are an error instead of
        /// being ignored.
        /// </summary>
        public void End()
        {
            if (More) throw Error($"unexpected \"{words[_i]}\"");
        }

        public float Number(string what)
        {
            var s = Word();
            // The invariant culture makes the dot the decimal sign on any machine. TryParse can
            // also yield NaN or infinity, which IsFinite turns away before they reach the range
            // checks.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Error($"{what} \"{s}\" is not a number");
            return v;
        }

        public float Positive(string what)
        {
            float v = Number(what);
            if (!(v > 0f)) throw Error($"{what} must be above 0, not {v}");
            return v;
        }

        /// <summary>
        /// For a number inside a word already taken from the cursor, as in "r25"; args serves only
        /// to report the error.
        /// </summary>
        public static float ParsePositive(string s, string what, Args args)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0f) || !float.IsFinite(v))
                throw args.Error($"{what} \"{s}\" is not a number above 0");
            return v;
        }

        public float[] Floats(string what)
        {
            var s = Word();
            // The list is one word, so it takes no spaces around its commas. Empty pieces are kept
            // and fail to parse, so "1,,2" is an error.
            var parts = s.Split(',');
            var r = new float[parts.Length];
            for (int k = 0; k < parts.Length; k++)
                if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out r[k]) || !float.IsFinite(r[k]))
                    throw Error($"{what} \"{parts[k]}\" is not a number");
            return r;
        }

        public int[] Numbers(string what)
        {
            var s = Word();
            var parts = s.Split(',');
            var r = new int[parts.Length];
            // Only whole numbers that fit an int pass, so "2.5" is refused; the caller checks the
            // range.
            for (int k = 0; k < parts.Length; k++)
                if (!int.TryParse(parts[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out r[k]))
                    throw Error($"{what} \"{parts[k]}\" is not a whole number");
            return r;
        }
    }
}
