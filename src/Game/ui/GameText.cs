using System.Globalization;
using Doubleroll.Engine;

/// <summary>
/// The in-game words, one table for every language the game speaks: Simplified Chinese, Japanese,
/// and English for any other language. The language follows the user's locale the way the
/// no-connection notice does (Traditional Chinese reads English), unless <see cref="Override"/>
/// is set (the command line's --lang). Main thread only.
/// </summary>
public static class GameText
{
    /// <summary>The languages, as the two-letter codes --lang takes.</summary>
    public static readonly string[] Languages = ["zh", "ja", "en"];

    // Columns in the order of Languages.
    private static readonly Dictionary<GameTextKey, string[]> s_table = new()
    {
        [GameTextKey.Level] = ["关卡 {0}", "レベル {0}", "Level {0}"],
        [GameTextKey.LevelComplete] = ["过关!", "クリア!", "Clear!"],
        [GameTextKey.TryAgain] = ["再试一次", "もう一度!", "Try again"],
        [GameTextKey.DragToSteer] = ["拖动来控制方向", "ドラッグで操作", "Drag to steer"],
        [GameTextKey.MergeHint] = ["相同数字会合并!", "同じ数字は合体する!", "Same numbers merge!"],
        [GameTextKey.GoalHint] = ["落进你数字的洞!", "自分の数字の穴に入れよう!", "Drop into the hole of your number!"],
        [GameTextKey.Paused] = ["已暂停", "一時停止", "Paused"],
        [GameTextKey.Resume] = ["继续", "再開", "Resume"],
        [GameTextKey.Restart] = ["重新开始", "やり直す", "Restart level"],
        [GameTextKey.SoundOn] = ["声音：开", "サウンド：オン", "Sound: on"],
        [GameTextKey.SoundOff] = ["声音：关", "サウンド：オフ", "Sound: off"],
        [GameTextKey.Quit] = ["退出", "終了", "Quit"],
        [GameTextKey.Volume] = ["音量 {0}", "音量 {0}", "Volume {0}"],
        [GameTextKey.Muted] = ["声音已关闭", "サウンドオフ", "Sound off"],
        [GameTextKey.CloseAd] = ["关闭 ✕", "閉じる ✕", "Close ✕"],
        [GameTextKey.ConsentTitle] = ["您的隐私", "プライバシーについて", "Your privacy"],
        [GameTextKey.ConsentBody] =
        [
            "${APP_NAME} 因展示广告而免费。为了展示适合您的广告并衡量其效果，我们和我们的广告合作伙伴会使用本设备的标识符。\n\n点击“同意”即表示同意。隐私政策说明收集哪些信息以及如何更改您的选择。",
            "${APP_NAME} は広告を表示することで無料で遊べます。あなたに合った広告を表示し、その効果を測るため、私たちと広告パートナーはこの端末の識別子を使います。\n\n同意するには「同意する」をタップしてください。集める情報と選択の変え方はプライバシーポリシーに書かれています。",
            "${APP_NAME} is free because it shows ads. To show ads that suit you and to measure how they work, we and our ad partners use an identifier of this device.\n\nTap \"Accept\" to agree. The privacy policy tells what is collected and how to change your choice.",
        ],
        [GameTextKey.ConsentPolicy] = ["隐私政策", "プライバシーポリシー", "Privacy policy"],
        [GameTextKey.ConsentAccept] = ["同意", "同意する", "Accept"],
    };

    // One engine context's language and its cached level labels.
    private sealed class State
    {
        public readonly string[] LevelLabels = new string[4096];
        public string? Override;
        public int Language = -1;
        public string? LanguageLocale;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>A language code from <see cref="Languages"/> that wins over the locale; null follows the locale.</summary>
    public static string? Override
    {
        get => S.Override;
        set
        {
            if (value is not null && Array.IndexOf(Languages, value) < 0)
                throw new ArgumentException($"unknown language \"{value}\"; known: {string.Join(", ", Languages)}", nameof(value));
            var st = S;
            st.Override = value;
            Forget(st);
        }
    }

    /// <summary>The language in use: "zh", "ja" or "en".</summary>
    public static string Language => Languages[LanguageIndex];

    /// <summary>The language a locale ("zh_CN", "ja_JP.UTF-8", "en"…) reads: Simplified Chinese, Japanese, else English.</summary>
    public static string LanguageFor(string? locale)
    {
        var l = (locale ?? "").Split('.')[0].Replace('-', '_').ToLowerInvariant();
        if (l.StartsWith("ja", StringComparison.Ordinal)) return "ja";
        if (l.StartsWith("zh", StringComparison.Ordinal))
        {
            bool traditional = l.Contains("hant", StringComparison.Ordinal) || l.Contains("_tw", StringComparison.Ordinal)
                || l.Contains("_hk", StringComparison.Ordinal) || l.Contains("_mo", StringComparison.Ordinal);
            if (!traditional) return "zh";
        }
        return "en";
    }

    /// <summary>The words for <paramref name="key"/> in the language in use.</summary>
    public static string Get(GameTextKey key) => s_table[key][LanguageIndex];

    /// <summary>"Level N" in the language in use; the same string object for the same level, so a label refresh allocates once.</summary>
    public static string Level(int number)
    {
        // The language first: a change of locale empties the cache before it is read.
        int language = LanguageIndex;
        var labels = S.LevelLabels;
        if ((uint)number < (uint)labels.Length && labels[number] is { } cached) return cached;
        var text = string.Format(CultureInfo.InvariantCulture, s_table[GameTextKey.Level][language], number);
        if ((uint)number < (uint)labels.Length) labels[number] = text;
        return text;
    }

    /// <summary>The pause menu's words in the language in use (its key list stays as the menu wrote it).</summary>
    public static PauseMenuText PauseMenuWords() => new()
    {
        Title = Get(GameTextKey.Paused),
        Level = s_table[GameTextKey.Level][LanguageIndex],
        Resume = Get(GameTextKey.Resume),
        Restart = Get(GameTextKey.Restart),
        SoundOn = Get(GameTextKey.SoundOn),
        SoundOff = Get(GameTextKey.SoundOff),
        Quit = Get(GameTextKey.Quit),
        Volume = Get(GameTextKey.Volume),
        Muted = Get(GameTextKey.Muted),
    };

    /// <summary>
    /// Every character the game's own words can show in the language in use, with printable ASCII
    /// and the signs its numbers, banners and overlays use: the font atlas takes them all at
    /// start-up, so no word seen for the first time in play makes it rebuild in that frame.
    /// </summary>
    public static string AllCharacters()
    {
        // Printable ASCII covers the Latin words of the ad and review overlays too; the few signs
        // beyond it are the stars, the close cross, the ad banner's dot and the menu's arrows.
        var sb = new System.Text.StringBuilder("×★☆·✕←→↑↓");
        for (char c = ' '; c <= '~'; c++) sb.Append(c);
        int language = LanguageIndex;
        foreach (var words in s_table.Values) sb.Append(words[language]);
        return sb.ToString();
    }

    /// <summary>Forgets the detected language (tests that change the locale).</summary>
    public static void Reset() => Forget(S);

    private static void Forget(State st)
    {
        st.Language = -1;
        Array.Clear(st.LevelLabels);
    }

    private static int LanguageIndex
    {
        get
        {
            // The locale is settable (tests, the notice's own setting): a new one is looked at again.
            var locale = Nubrak.NoConnectionWindow.Locale;
            var st = S;
            if (st.Language < 0 || !ReferenceEquals(locale, st.LanguageLocale))
            {
                st.LanguageLocale = locale;
                st.Language = Array.IndexOf(Languages, st.Override ?? LanguageFor(locale));
                Array.Clear(st.LevelLabels);
            }
            return st.Language;
        }
    }
}
