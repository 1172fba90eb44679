using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The system fonts the text tests draw with, found as the program finds them. A missing font
/// skips the test with the package to install (and fails it under CI): see <see cref="Requirement"/>.
/// </summary>
internal static class SystemFonts
{
    public const string InstallLatin = "apt-get install fonts-dejavu-core";
    public const string InstallCjk = "apt-get install fonts-droid-fallback";

    public static string Latin()
    {
        var path = FontLocator.FindLatin();
        Requirement.Need(path is not null, "a Latin system font (DejaVu Sans)", InstallLatin);
        return path!;
    }

    /// <summary>
    /// A font with Chinese glyphs. The font search's last resort (fc-match) answers with whatever
    /// font the machine has, often a Latin one, so the glyph is checked here.
    /// </summary>
    public static string Cjk()
    {
        var path = FontLocator.FindCjk();
        bool hasChinese = path is not null && TrueTypeInfo.Parse(File.ReadAllBytes(path), out _)?.HasGlyph('中') == true;
        Requirement.Need(hasChinese, "a system font with Chinese and Japanese glyphs (Droid Sans Fallback)", InstallCjk);
        return path!;
    }

    /// <summary>True for the codepoints the CJK font supplies (ideographs, kana, CJK punctuation).</summary>
    public static bool IsCjk(char c) => c is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef';
}
