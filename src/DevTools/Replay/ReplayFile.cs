using System.Globalization;
using System.Numerics;
using System.Text;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// One attempt at a level as the game received it: for every frame from the level's build on,
/// the frame's time and the key changes and pointer events the input system applied in it, with
/// what the attempt needs to play the same again: the game's version, the level's name, table
/// entry and template hash, the screen's size and the tuning values the ball's steering reads.
/// </summary>
/// <remarks>
/// A text file: a header of "word value" lines, then a line "f [SECONDS]" per frame (no seconds:
/// as long as the frame before), each followed by its events ("k KEY 1|0", "p|m|r ID X Y"), then
/// "ball STEPS DIGEST" (the ball's trail, <see cref="BallTrail"/>), "place X Y Z" (where the ball
/// ended), "result …" and "end FRAMES CHECKSUM". A file without its end line, or whose lines do not add up
/// to its checksum, was cut short and is refused.
/// </remarks>
public sealed class ReplayFile
{
    /// <summary>The first line of every replay file, with the format's version.</summary>
    public const string Magic = "doubleroll-replay 1";

    /// <summary>One frame: its time (seconds) and its input in the order it was applied.</summary>
    public sealed class Frame(float seconds)
    {
        /// <summary>The frame's unscaled time, seconds.</summary>
        public float Seconds { get; } = seconds;

        /// <summary>The key changes and pointer events applied in the frame, in order.</summary>
        public List<ReplayEvent> Events { get; } = new();
    }

    /// <summary>The version of the game that recorded the attempt (<see cref="Doubleroll.Engine.AppInfo.Version"/>).</summary>
    public required string GameVersion { get; init; }

    /// <summary>The level's name (its template's, as in the level table).</summary>
    public required string Level { get; init; }

    /// <summary>The level's template hash when recorded: 16 hex digits of its SHA-256 (see <see cref="ReplayLevel.Hash"/>).</summary>
    public required string LevelHash { get; init; }

    /// <summary>The name of the level table the attempt was played from.</summary>
    public required string Table { get; init; }

    /// <summary>The level's entry in the table, from 0.</summary>
    public required int Index { get; init; }
    /// <summary>The screen's width when recorded, pixels.</summary>
    public required int ScreenWidth { get; init; }

    /// <summary>The screen's height when recorded, pixels.</summary>
    public required int ScreenHeight { get; init; }

    /// <summary>The tuning values the attempt was played with.</summary>
    public required ReplayTuning Tuning { get; init; }

    /// <summary>Every frame of the attempt, from the first with the level built, in order.</summary>
    public List<Frame> Frames { get; } = new();

    /// <summary>How far the fixed steps lagged game time when the attempt began (<see cref="Doubleroll.Engine.GameClock.FixedLag"/>), or null.</summary>
    public double? FixedLag { get; set; }

    /// <summary>The number the player's ball started as: 2, or another one for the editor's play from a spot.</summary>
    public int StartNumber { get; set; } = 2;

    /// <summary>How the attempt ended ("won 32", "lost 8", "unfinished 4": the ball's number then).</summary>
    public string Result { get; set; } = "unfinished";

    /// <summary>The ball's trail over the attempt as recorded ("STEPS DIGEST", see <see cref="BallTrail"/>), or "".</summary>
    public string Trail { get; set; } = "";

    /// <summary>Where the ball was when the attempt ended (world units), or null when not recorded.</summary>
    public System.Numerics.Vector3? EndPosition { get; set; }

    /// <summary>Game time the frames stand for, seconds (before time scaling).</summary>
    public double Duration => Frames.Sum(f => (double)f.Seconds);

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The whole file's text, in the format <see cref="Parse"/> reads, ending with its end line and checksum.</summary>
    public string Write()
    {
        var body = new StringBuilder();
        body.Append(Magic).Append('\n');
        body.Append("version ").Append(GameVersion).Append('\n');
        body.Append("level ").Append(Level).Append('\n');
        body.Append("hash ").Append(LevelHash).Append('\n');
        body.Append("table ").Append(Table).Append('\n');
        body.Append("index ").Append(Index.ToString(CultureInfo.InvariantCulture)).Append('\n');
        body.Append("screen ").Append(ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ScreenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        body.Append("tuning ").Append(Tuning.Write()).Append('\n');
        if (FixedLag is { } lag) body.Append("lag ").Append(lag.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        if (StartNumber != 2) body.Append("start ").Append(StartNumber.ToString(CultureInfo.InvariantCulture)).Append('\n');
        float previous = float.NaN;
        foreach (var f in Frames)
        {
            if (f.Seconds.Equals(previous)) body.Append("f\n");
            else body.Append("f ").Append(F(f.Seconds)).Append('\n');
            previous = f.Seconds;
            foreach (var e in f.Events)
            {
                if (e.IsKey) body.Append("k ").Append(e.Key.ToString()).Append(e.Down ? " 1\n" : " 0\n");
                else body.Append(e.Kind switch { PointerEventKind.Press => "p ", PointerEventKind.Move => "m ", _ => "r " })
                    .Append(e.PointerId.ToString(CultureInfo.InvariantCulture)).Append(' ')
                    .Append(F(e.Position.X)).Append(' ').Append(F(e.Position.Y)).Append('\n');
            }
        }
        if (Trail.Length > 0) body.Append("ball ").Append(Trail).Append('\n');
        if (EndPosition is { } endAt) body.Append("place ").Append(F(endAt.X)).Append(' ').Append(F(endAt.Y)).Append(' ').Append(F(endAt.Z)).Append('\n');
        body.Append("result ").Append(Result).Append('\n');
        var text = body.ToString();
        return text + $"end {Frames.Count.ToString(CultureInfo.InvariantCulture)} {Checksum(text)}\n";
    }

    /// <summary>FNV-1a over the text's UTF-16 units, as 16 hex digits.</summary>
    private static string Checksum(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a replay; a file that is not one, or was cut short, throws with the line that is wrong.</summary>
    /// <exception cref="ReplayException">Not a replay, truncated, or a line that cannot be read.</exception>
    public static ReplayFile Parse(string text, string name)
    {
        int endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + "\n", StringComparison.Ordinal))
            throw new ReplayException($"{name} is not a replay (it does not start with \"{Magic}\")");
        if (endAt < 0 || !text.EndsWith('\n'))
            throw new ReplayException($"{name} is cut short: its end line is missing (the recording did not finish)");
        var body = text[..(endAt + 1)];
        var end = text[(endAt + 1)..].Trim().Split(' ');
        if (end.Length != 3 || end[2] != Checksum(body))
            throw new ReplayException($"{name} is damaged: its lines do not add up to the checksum of its end line");

        var lines = body.Split('\n');
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 1;
        for (; i < lines.Length && !lines[i].StartsWith('f') && !lines[i].StartsWith("result ", StringComparison.Ordinal); i++)
        {
            int sp = lines[i].IndexOf(' ');
            if (sp <= 0) throw new ReplayException($"{name}:{i + 1}: expected \"WORD VALUE\"");
            header[lines[i][..sp]] = lines[i][(sp + 1)..];
        }
        string H(string key) => header.TryGetValue(key, out var v) ? v : throw new ReplayException($"{name}: the header has no \"{key}\" line");
        var screen = H("screen").Split(' ');
        int Int(string s, string what) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ReplayException($"{name}: {what} \"{s}\" is not a whole number");
        var replay = new ReplayFile
        {
            GameVersion = H("version"),
            Level = H("level"),
            LevelHash = H("hash"),
            Table = H("table"),
            Index = Int(H("index"), "index"),
            ScreenWidth = Int(screen[0], "screen width"),
            ScreenHeight = screen.Length > 1 ? Int(screen[1], "screen height") : throw new ReplayException($"{name}: screen needs a width and a height"),
            Tuning = ReplayTuning.Parse(H("tuning")) ?? throw new ReplayException($"{name}: tuning \"{H("tuning")}\" cannot be read"),
        };
        if (header.TryGetValue("lag", out var lagText))
            replay.FixedLag = double.TryParse(lagText, NumberStyles.Float, CultureInfo.InvariantCulture, out double lag) ? lag : throw new ReplayException($"{name}: lag \"{lagText}\" is not a number");
        if (header.TryGetValue("start", out var startText))
            replay.StartNumber = Int(startText, "start number") is int n and >= 2 and <= 2048 && (n & (n - 1)) == 0 ? n
                : throw new ReplayException($"{name}: start number \"{startText}\" is not a ball's number");
        Frame? frame = null;
        float previous = 1f / 60f;
        for (; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var w = line.Split(' ');
            float Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v
                : throw new ReplayException($"{name}:{i + 1}: \"{s}\" is not a number");
            switch (w[0])
            {
                case "f":
                    if (w.Length > 1) previous = Num(w[1]);
                    replay.Frames.Add(frame = new Frame(previous));
                    break;
                case "k" when frame is not null && w.Length == 3 && Enum.TryParse<Key>(w[1], out var key):
                    frame.Events.Add(ReplayEvent.KeyChange(key, w[2] == "1"));
                    break;
                case "p" or "m" or "r" when frame is not null && w.Length == 4:
                    var kind = w[0] == "p" ? PointerEventKind.Press : w[0] == "m" ? PointerEventKind.Move : PointerEventKind.Release;
                    frame.Events.Add(ReplayEvent.Pointer(Int(w[1], "pointer"), kind, new Vector2(Num(w[2]), Num(w[3]))));
                    break;
                case "ball":
                    replay.Trail = line[5..];
                    break;
                case "place" when w.Length == 4:
                    replay.EndPosition = new Vector3(Num(w[1]), Num(w[2]), Num(w[3]));
                    break;
                case "result":
                    replay.Result = line[7..];
                    break;
                default:
                    throw new ReplayException($"{name}:{i + 1}: cannot read \"{line}\"");
            }
        }
        if (Int(end[1], "frame count") != replay.Frames.Count)
            throw new ReplayException($"{name} is damaged: its end line counts {end[1]} frames, it holds {replay.Frames.Count}");
        return replay;
    }

    /// <summary>Reads the replay in <paramref name="path"/>.</summary>
    /// <exception cref="ReplayException">The file cannot be read or is no whole replay.</exception>
    public static ReplayFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }
}
