using Doubleroll.Engine;

public sealed partial class Main
{
    private const int MaxLevelLoadAttempts = 10;

    /// <summary>Set when no playable level could be built: why, for the message and the log.</summary>
    public string? LevelsUnavailable { get; private set; }

    /// <summary>
    /// Destroys the old level and builds level <c>_level</c> of the table, then places the camera and
    /// starts the start beat (the ball waits; see <see cref="StartBeat"/>).
    /// A missing template, or one that cannot be played (no level manager on its root, no active
    /// player ball, no active goal), is logged with what is wrong and the next entry is tried: ten
    /// entries, or every entry of a longer table. A table with nothing playable falls back to the
    /// default table; with nothing playable there either, the game shows that the levels could not
    /// be loaded (<see cref="ShowLevelsUnavailable"/>).
    /// </summary>
    private void InstantiateLevel()
    {
        if (_levelManager is not null)
        {
            _levelManager.SceneObject.SetActive(false);
            EngineObject.Destroy(_levelManager.SceneObject);
            _levelManager = null;
        }
        if (_levelText is not null) _levelText.Value = GameText.Level(_level + 1);
        // Whatever the last attempt left (its death's slow time, a beat not over): a level that cannot be built runs at normal speed.
        _holding = false;
        _deadFor = -1f;
        _endedByStepFailure = false;
        GameTime.TimeScale = 1f;

        if (_levelTable is null || !_levelTable.HasNames)
        {
            ShowLevelsUnavailable($"no level table could be read (\"LevelTables/{Config.LevelTableName}\", fallback \"LevelTables/{RemoteConfig.DefaultLevelTableName}\")");
            return;
        }
        int startLevel = _level;
        var template = FindPlayableTemplate(out int attempts);
        if (template is null && _levelTable.Name != RemoteConfig.DefaultLevelTableName
            && LevelTable.Load(RemoteConfig.DefaultLevelTableName, RemoteConfig.DefaultLevelTableName) is { } fallback)
        {
            // A table with nothing playable in it is as unusable as a missing one.
            Log.Warning($"LevelTable: no entry of \"LevelTables/{_levelTable.Name}\" is playable; the table \"{fallback.Name}\" plays instead");
            _levelTable = fallback;
            _level = startLevel;
            template = FindPlayableTemplate(out attempts);
        }
        if (template is null)
        {
            Log.Exception(new Exception("level load retry failure. CRITICAL ERROR."));
            ShowLevelsUnavailable($"no entry of the level table \"{_levelTable.Name}\" is a playable level template ({attempts} attempts, each logged with its reason)");
            return;
        }

        var level = template.Instantiate(Transform);
        _levelManager = level.GetComponent<LevelManager>();
        _levelManager!.ManualStart(_materials, _ballMeshes);
        _levelManager.ApplyMassSettings(Config.MassSettingVersion);
        if (_levelManager.PlayerObj is not null)
        {
            UpdateCamera(_levelManager.PlayerObj, 0f);
            _cameraController?.Converge();
        }
        BeginHold();
        _input?.ForgetHeldPresses();
        _curvature = 0f;
        BakeGoalMeshes();
        _levelCompleteAnimation?.SceneObject.SetActive(false);
        StepFeedback(0f);
    }

    /// <summary>
    /// Tries the entries of the table from <c>_level</c> on, moving <c>_level</c> past each one that is
    /// missing or cannot be played (logged with the reason): ten entries, or every entry of a longer table.
    /// </summary>
    private Template? FindPlayableTemplate(out int attempts)
    {
        attempts = Math.Max(MaxLevelLoadAttempts, _levelTable!.Count);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var name = _levelTable.GetName(_level);
            Log.Message("InstantiateLevel: " + LevelFolder + name);
            var template = LoadLevelTemplate(name);
            string? unplayable = template is null ? null : WhyUnplayable(template);
            if (template is not null && unplayable is null) return template;
            Log.Exception(new Exception("level load failure: " + name + " index=" + _level + (unplayable is null ? "" : " (" + unplayable + ")")));
            _level++;
        }
        return null;
    }

    /// <summary>
    /// Loads the template of level <paramref name="index"/> into the resource cache, ahead of
    /// <see cref="InstantiateLevel"/>; a missing one is left for it to report.
    /// </summary>
    private void PreloadLevelTemplate(int index)
    {
        if (_levelTable is null || !_levelTable.HasNames) return;
        LoadLevelTemplate(_levelTable.GetName(index));
    }

    private const string LevelFolder = "Prefabs/Levels/";

    // A name from tuning that would leave the content folder loads nothing, like a missing one.
    private static Template? LoadLevelTemplate(string name)
    {
        var path = LevelFolder + name;
        return ResourcePath.IsSafe(path) ? Resources.Load<Template>(path) : null;
    }

    /// <summary>
    /// What keeps a level template from being played, or null when nothing does: its root must carry
    /// the level manager, and an active player ball and an active goal must lie below it (the
    /// level manager finds only active ones).
    /// </summary>
    internal static string? WhyUnplayable(Template template)
    {
        var root = template.Root;
        var missing = new List<string>(3);
        if (!root.ActiveSelf) missing.Add("its root is inactive");
        if (root.GetComponent<LevelManager>() is null) missing.Add("no LevelManager on its root");
        if (FindActive<PlayerObj>(root) is null) missing.Add("no active PlayerObj");
        if (FindActive<Goal>(root) is null) missing.Add("no active Goal");
        return missing.Count == 0 ? null : "cannot be played: " + string.Join(", ", missing);
    }

    // A prototype belongs to no scene, so the scene object's own search would include inactive children.
    private static T? FindActive<T>(SceneObject obj) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in obj.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var found = FindActive<T>(child.SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// No level can be played: says so in the window and in the log, with the log's place; a run
    /// nobody watches ends with exit code 2 rather than showing a message for ever.
    /// </summary>
    private void ShowLevelsUnavailable(string reason)
    {
        LevelsUnavailable = reason;
        var log = Log.FilePath ?? "the console (no log file)";
        Log.Error($"levels could not be loaded: {reason}; see the log {log}");
        ErrorScreen.Show("levels could not be loaded", reason + "\n\nThe log says more:\n" + log);
        if (AppInfo.Unattended) Runtime.Current.RequestStop(2, $"levels could not be loaded: {reason} (log: {log})");
    }

    /// <summary>
    /// Skinned meshes would stop updating off-screen here; this engine has no skinned meshes,
    /// so there is nothing to switch.
    /// </summary>
    private void BakeGoalMeshes() { }
}
