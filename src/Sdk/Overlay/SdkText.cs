using Doubleroll.Engine;

namespace Doubleroll.Sdk.Overlay;

/// <summary>
/// The words the stand-ins show the player (the banner, its page, the house ad, the review dialog),
/// in the player's language: the program passes the game's language (<see cref="Language"/>), as a
/// real ad network and the store's dialog follow the device's. The mediation debugger, a tool for
/// developers, stays in English. Main thread only; one language per engine context.
/// </summary>
public static class SdkText
{
    /// <summary>The languages known, in the order of the table's columns.</summary>
    public static readonly string[] Languages = ["zh", "ja", "en"];

    private sealed class State
    {
        public int Language = 2;
    }

    /// <summary>The words of one thing the stand-ins show.</summary>
    public enum Key
    {
        /// <summary>The banner's strip.</summary>
        Banner,
        /// <summary>The title of the banner's "learn more" page.</summary>
        PageTitle,
        /// <summary>The body of the banner's page.</summary>
        PageBody,
        /// <summary>A close button.</summary>
        Close,
        /// <summary>The house ad's headline.</summary>
        Headline,
        /// <summary>The house ad's line under the headline.</summary>
        Sub,
        /// <summary>The house ad's call to play.</summary>
        PlayNow,
        /// <summary>The house ad's "ad" tag.</summary>
        AdTag,
        /// <summary>The house ad's countdown before it may be closed; {0} is the seconds left.</summary>
        CloseIn,
        /// <summary>The review dialog's title.</summary>
        ReviewTitle,
        /// <summary>The review dialog's question.</summary>
        RateAsk,
        /// <summary>The review dialog's way out.</summary>
        NotNow,
    }

    // zh, ja, en.
    private static readonly Dictionary<Key, string[]> s_table = new()
    {
        [Key.Banner] = ["广告 · Doubleroll 自家广告 · 点按了解更多", "広告 · Doubleroll のハウス広告 · タップで詳しく", "Ad · Doubleroll house ads · tap to learn more"],
        [Key.PageTitle] = ["Doubleroll 自家广告", "Doubleroll のハウス広告", "Doubleroll house ads"],
        [Key.PageBody] =
        [
            "这里会打开广告主的页面。\n本地广告网络只展示\n自家广告：不做跟踪。",
            "ここで広告主のページが開きます。\nこのローカル広告ネットワークは\n自社の広告だけを表示します（追跡なし）。",
            "The advertiser's page would open here.\nThis local ad network shows only\nits own house ads: no tracking.",
        ],
        [Key.Close] = ["关闭", "閉じる", "Close"],
        [Key.Headline] = ["滚动。合并。翻倍。", "転がす。合わせる。倍にする。", "Roll. Merge. Double."],
        [Key.Sub] = ["本地广告网络的自家广告。\n不跟踪，不下载。", "ローカル広告ネットワークのハウス広告。\n追跡なし、ダウンロードなし。", "A house ad of the local ad network.\nNo tracking, no download."],
        [Key.PlayNow] = ["立即开玩", "今すぐプレイ", "Play now"],
        [Key.AdTag] = ["广告", "広告", "AD"],
        [Key.CloseIn] = ["{0} 秒后可关闭", "あと {0} 秒で閉じられます", "Close in {0}"],
        [Key.ReviewTitle] = ["喜欢 Doubleroll 吗？", "Doubleroll を楽しんでいますか？", "Enjoying Doubleroll?"],
        [Key.RateAsk] = ["给这款游戏评分", "このゲームを評価してください", "Rate this game"],
        [Key.NotNow] = ["以后再说", "今はしない", "Not now"],
    };

    /// <summary>
    /// The language of the words: one of <see cref="Languages"/> ("en" until the program says
    /// otherwise). Set it before the overlay is first shown; an unknown code is refused.
    /// </summary>
    /// <exception cref="ArgumentException">The code is not one of <see cref="Languages"/>.</exception>
    public static string Language
    {
        get => Languages[EngineContext.Current.Get<State>().Language];
        set
        {
            int i = Array.IndexOf(Languages, value);
            if (i < 0) throw new ArgumentException($"unknown language \"{value}\"; known: {string.Join(", ", Languages)}", nameof(value));
            EngineContext.Current.Get<State>().Language = i;
        }
    }

    /// <summary>The words of <paramref name="key"/> in the current language.</summary>
    public static string Get(Key key) => s_table[key][EngineContext.Current.Get<State>().Language];

    /// <summary>Every character the words of every language use (for the font's glyph sheet).</summary>
    public static string AllCharacters() => string.Concat(s_table.Values.SelectMany(v => v));
}
