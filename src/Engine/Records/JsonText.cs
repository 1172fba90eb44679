using System.Text;
using System.Text.Json;

namespace Doubleroll.Engine;

/// <summary>
/// Checks on parsed JSON from outside. The parser accepts an escape of a lone UTF-16 surrogate
/// ("\ud800") anywhere, but decoding such a member name or string later throws
/// <see cref="InvalidOperationException"/>, far from the reader that could have refused the file;
/// readers run this check right after parsing and treat a failure as unreadable text.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// The path ("$.a[2].b") of the first member name or string value under <paramref name="root"/>
    /// that does not decode to valid text, or null when every one does. Undecodable names show as "?".
    /// </summary>
    public static string? FindUndecodable(JsonElement root)
    {
        var path = new StringBuilder("$");
        return Walk(root, path) ? null : path.ToString();
    }

    /// <summary>True when <paramref name="value"/> and everything in it decodes (a cheap test for one entry).</summary>
    public static bool IsDecodable(JsonElement value) => FindUndecodable(value) is null;

    private static bool Walk(JsonElement e, StringBuilder path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return TryDecode(e);
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    int mark = path.Length;
                    path.Append('[').Append(i++).Append(']');
                    if (!Walk(item, path)) return false;
                    path.Length = mark;
                }
                return true;
            }
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    int mark = path.Length;
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        path.Append(".?");
                        return false;
                    }
                    path.Append('.').Append(name);
                    if (!Walk(p.Value, path)) return false;
                    path.Length = mark;
                }
                return true;
            default:
                return true;
        }
    }

    private static bool TryDecode(JsonElement s)
    {
        try
        {
            _ = s.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
