/*
 * Checks how GameText picks a language and hands out words, first directly and then through a
 * button caption, the consent dialog and the pause menu's words. The language comes from
 * NoConnectionWindow.Locale unless GameText.Override is set, and the override wins while it is
 * there. Both are static, so a value set by one test would reach the next: Dispose clears the
 * override and puts the locale back after each test. Tests that need a scene or prefab create a
 * HubFixture first and set the language before the text is read.
 */
using Nubrak;

namespace Doubleroll.Game.Tests.Ui;

/// <summary>The in-game words: which language a locale reads, the override, and a complete table.</summary>
public sealed class GameTextTests : IDisposable
{
    /// <summary>
    /// Read when the test object is created, before the test body can change the static locale.
    /// </summary>
    private readonly string _locale = NoConnectionWindow.Locale;

    public void Dispose()
    {
        GameText.Override = null;
        NoConnectionWindow.Locale = _locale;
    }

    /// <summary>
    /// Region and script matter only for Chinese: zh_SG reads simplified, while zh_TW and
    /// zh-Hant-HK fall to English, as do an unlisted language, an empty string and null.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh_SG", "zh")]
    [InlineData("zh_TW", "en")]
    [InlineData("zh-Hant-HK", "en")]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("ja", "ja")]
    [InlineData("en_US", "en")]
    [InlineData("de_DE", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void A_locale_reads_simplified_chinese_japanese_or_else_english(string? locale, string language) =>
        Assert.Equal(language, GameText.LanguageFor(locale));

    [Fact]
    public void The_words_follow_a_change_of_locale_and_the_override_wins()
    {
        NoConnectionWindow.Locale = "ja_JP";
        Assert.Equal("レベル 7", GameText.Level(7));
        // A label made for one locale is not handed out for the next.
        NoConnectionWindow.Locale = "zh_CN";
        // Same key and same number as the Japanese call above, so a label cached by number alone
        // would fail here.
        Assert.Equal("关卡 7", GameText.Level(7));
        GameText.Override = "en";
        Assert.Equal(("Level 7", "Try again"), (GameText.Level(7), GameText.Get(GameTextKey.TryAgain)));
        GameText.Override = null;
        Assert.Equal("zh", GameText.Language);
    }

    [Theory]
    [InlineData("zh", "关闭 ✕")]
    [InlineData("ja", "閉じる ✕")]
    [InlineData("en", "Close ✕")]
    public void The_emergency_buttons_caption_speaks_the_language_in_use(string language, string caption)
    {
        using var f = new Doubleroll.Game.Tests.Core.HubFixture();
        GameText.Override = language;
        f.Frames(1);
        // The button is switched on by hand below, so the caption can be checked without the
        // situation that would bring it up in play.
        var button = Doubleroll.Engine.SceneManager.FindComponent<Nubrak.HyperCasual.AdService>()?.EmergencyNextButton
            ?? throw new InvalidOperationException("no emergency button");
        button.SceneObject.SetActive(true);
        var text = button.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Doubleroll.Engine.UI.Text>()!;
        Assert.Equal(caption, text.Value);
    }

    [Theory]
    [InlineData("zh", "您的隐私", "同意")]
    [InlineData("ja", "プライバシーについて", "同意する")]
    [InlineData("en", "Your privacy", "Accept")]
    public void The_consent_dialog_speaks_the_language_in_use(string language, string title, string accept)
    {
        using var f = new Doubleroll.Game.Tests.Core.HubFixture();
        GameText.Override = language;
        var dialog = Doubleroll.Engine.Template.Load("Nubrak/Prefabs/GdprDialog")!.Instantiate();
        // Passing true takes in inactive children as well. No frame runs after Instantiate, so the
        // words must already be in place when it returns.
        var texts = dialog.GetComponentsInChildren<Doubleroll.Engine.UI.Text>(true).Select(t => t.Value).ToList();
        Assert.Contains(title, texts);
        Assert.Contains(accept, texts);
        Assert.Contains(texts, t => t.StartsWith("${APP_NAME}", StringComparison.Ordinal) && t.Contains(accept, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_override_is_refused_by_name()
    {
        // The setter must throw before it stores anything: the last assertion finds the override
        // still null, so a refused value leaves the language as it was.
        var e = Assert.Throws<ArgumentException>(() => GameText.Override = "fr");
        Assert.Contains("\"fr\"", e.Message);
        Assert.Null(GameText.Override);
    }

    [Theory]
    [InlineData("zh", "已暂停", "关卡 4")]
    [InlineData("ja", "一時停止", "レベル 4")]
    [InlineData("en", "Paused", "Level 4")]
    public void The_pause_menu_speaks_the_language_in_use(string language, string title, string level)
    {
        GameText.Override = language;
        var words = GameText.PauseMenuWords();
        Assert.Equal((title, level), (words.Title, words.LevelLine(4)));
        Assert.Equal(GameText.Get(GameTextKey.SoundOff), words.SoundOff);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added key is tested in every language without a
    /// change here.
    /// </summary>
    public static TheoryData<GameTextKey> Keys => new(Enum.GetValues<GameTextKey>());

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_entry_has_its_own_words_in_each_language(GameTextKey key)
    {
        // ToArray runs the lazy Select at once, setting each override just before its word is
        // read. The order of GameText.Languages counts: the script check below takes the first two
        // entries as Chinese and Japanese.
        var words = GameText.Languages.Select(l => { GameText.Override = l; return GameText.Get(key); }).ToArray();
        Assert.All(words, w => Assert.False(string.IsNullOrWhiteSpace(w)));
        // Chinese and Japanese are written in their own scripts, not left in English.
        Assert.All(words.Take(2), w => Assert.Contains(w, c => c > 0x2E80));
    }
}
