using System.Collections;
using Doubleroll.Engine;

public sealed partial class Main
{
    /// <summary>Stars of the last won level (0 before the first win).</summary>
    public int LastStars { get; private set; }

    /// <summary>
    /// Celebrates the win, stores progress, offers the interstitial, then starts the next level. The
    /// win is stored and reported first, before the no-connection notice may hold the sequence:
    /// a player who quits while the notice waits for the network keeps the level.
    /// </summary>
    private IEnumerator CoCompleteLevel()
    {
        var hub = CoreServices.Instance;
        var player = _levelManager?.PlayerObj;
        int stars = 0;
        if (player is not null && _levelManager is not null)
        {
            stars = _levelManager.StarsFor(player.Number);
            LevelStars.Record(_levelManager.SceneObject.Name, stars);
        }
        LastStars = stars;
        if (_goalEffect is not null)
        {
            _goalEffect.SceneObject.SetActive(true);
            if (player is not null) _goalEffect.Transform.Position = player.Position;
            _goalEffect.Play();
        }
        hub.OnLevelEnd(_level, _levelManager?.SceneObject.Name ?? "", _failureCount);
        yield return hub.CoTryShowNoConnectionWindow();

        var config = hub.RemoteConfig;
        SetBannerWords(_levelCompleteAnimation?.SceneObject);
        SetBannerWords(_levelComplete);
        if (config.LevelCompleteVersion >= 22)
        {
            _levelCompleteAnimation?.SceneObject.SetActive(true);
            _levelCompleteAnimation?.ShowStars(stars);
            _levelCompleteAnimation?.PlayStart(1f);
        }
        else
        {
            _levelComplete?.SetActive(true);
        }
        if (config.SeVersion >= 6) hub.SoundManager.PlaySe("level_complete", 0f, false, true, 1f, 0.5f, false);
        yield return new WaitForSeconds(1.8f);
        // The banner holds the screen: read the next level's template now, so that its first load
        // (file, parse, checks: a few milliseconds) does not land in the frame that builds the level.
        PreloadLevelTemplate(hub.SaveData.level);

        if (config.LevelCompleteVersion >= 22) _levelCompleteAnimation?.PlayEnd(1f);
        yield return hub.CoShowInterstitial();

        TryPlayBgm();
        _level++;
        _levelComplete?.SetActive(false);
        StartLevel();
        _goalEffect?.SceneObject.SetActive(false);
        _completeRoutine = null;
    }

    /// <summary>The banner's caption in the player's language.</summary>
    private static void SetBannerWords(SceneObject? banner)
    {
        if (banner is null) return;
        foreach (var text in banner.GetComponentsInChildren<Doubleroll.Engine.UI.Text>(true))
            if (text.SceneObject.Name == "Caption") text.Value = GameText.Get(GameTextKey.LevelComplete);
    }
}
