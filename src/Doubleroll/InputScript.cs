using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll;

/// <summary>
/// Scripted pointer input for demos and end-to-end tests: one event a line,
/// "SECONDS press|move|release X Y", with the time in real (unscaled) seconds from the start and
/// X, Y as fractions of the screen from its bottom-left corner; or "SECONDS key|keydown|keyup NAME"
/// with a key's name (<see cref="Key"/>: Escape, P, M, R, F11, Left, GamepadStart…), "key" being
/// a press and its release a frame later (MouseRight and MouseMiddle hold the mouse's other
/// buttons); or "SECONDS wheel NOTCHES", a turn of the mouse wheel (away from the user positive).
/// "#" starts a comment. Pointer events go through the
/// synthetic pointer, the path a finger's events take; keys are held as if typed. Times count
/// real seconds, so a script can also resume a suspended game.
/// </summary>
internal static class InputScript
{
    /// <summary>Largest script read, in bytes.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Largest size of a coordinate (a fraction of the screen): points far off the screen are refused.</summary>
    public const float MaxFraction = 100f;

    public static bool TryLoad(string path, out string? error)
    {
        error = null;
        string[] lines;
        // Read with a cap: a script is a few lines, and /dev/zero or a huge file must not fill the memory.
        try { lines = DataFiles.ReadAllText(path, MaxBytes).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is FileTooLargeException
                ? $"input script {path} is larger than {MaxBytes / (1024 * 1024)} MiB; refused"
                : $"cannot read input script {path}: {e.Message}";
            return false;
        }
        var events = new List<(float t, string kind, Vector2 pos)>();
        var keys = new List<(float t, string kind, Key key)>();
        var wheel = new List<(float t, float notches)>();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length == 3 && parts[1] is "key" or "keydown" or "keyup")
            {
                if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var kt) || !(kt >= 0f) || !float.IsFinite(kt)
                    || !Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(parts[2], out _))
                {
                    error = $"{path}:{i + 1}: expected \"SECONDS key|keydown|keyup NAME\" with a key name such as Escape, P, M, R, F11 or Left, found \"{lines[i].Trim()}\"";
                    return false;
                }
                keys.Add((kt, parts[1], key));
                continue;
            }
            if (parts.Length == 3 && parts[1] == "wheel")
            {
                if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var wt) || !(wt >= 0f) || !float.IsFinite(wt)
                    || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) || !(Math.Abs(notches) <= MaxFraction))
                {
                    error = $"{path}:{i + 1}: expected \"SECONDS wheel NOTCHES\" (-{MaxFraction} to {MaxFraction}), found \"{lines[i].Trim()}\"";
                    return false;
                }
                wheel.Add((wt, notches));
                continue;
            }
            if (parts.Length != 4
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !(t >= 0f) || !float.IsFinite(t)
                || parts[1] is not ("press" or "move" or "release")
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !(Math.Abs(x) <= MaxFraction)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !(Math.Abs(y) <= MaxFraction))
            {
                error = $"{path}:{i + 1}: expected \"SECONDS press|move|release X Y\" (X and Y fractions of the screen, -{MaxFraction} to {MaxFraction}), found \"{lines[i].Trim()}\"";
                return false;
            }
            events.Add((t, parts[1], new Vector2(x, y)));
        }
        foreach (var (t, kind, pos) in events)
        {
            var px = new Vector2(pos.X * Screen.Width, pos.Y * Screen.Height);
            switch (kind)
            {
                case "press": SyntheticPointer.Press(px, 0, t); break;
                case "move": SyntheticPointer.Move(px, 0, t); break;
                default: SyntheticPointer.Release(px, 0, t); break;
            }
        }
        var input = InputSystem.Current;
        foreach (var (t, kind, key) in keys)
        {
            if (kind != "keyup") input.QueueKey(key, true, t);
            if (kind != "keydown") input.QueueKey(key, false, kind == "key" ? t + 1f / 60f : t);
        }
        foreach (var (t, notches) in wheel) input.QueueWheel(notches, t);
        Log.Message($"input script {Path.GetFileName(path)}: {events.Count + keys.Count + wheel.Count} events");
        return true;
    }
}
