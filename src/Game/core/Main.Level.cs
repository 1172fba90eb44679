using Doubleroll.Engine;

public sealed partial class Main
{
    private const int MaxLevelLoadAttempts = 10;

    /// <summary>Destroys the old level and builds level <c>_level</c> of the table, then places the camera.</summary>
    private void InstantiateLevel()
    {
        if (_levelManager is not null)
        {
            _levelManager.SceneObject.SetActive(false);
            EngineObject.Destroy(_levelManager.SceneObject);
            _levelManager = null;
        }
        if (_levelText is not null) _levelText.Value = GameText.Level(_level + 1);

        Template? template = null;
        if (_levelTable is null || _levelTable.Count == 0)
        {
            Log.Exception(new Exception("level load retry failure. CRITICAL ERROR."));
            return;
        }
        for (int attempt = 0; attempt < MaxLevelLoadAttempts && template is null; attempt++)
        {
            var name = _levelTable.GetName(_level);
            var path = "Prefabs/Levels/" + name;
            Log.Message("InstantiateLevel: " + path);
            // A name from tuning that would leave the content folder loads nothing, like a missing one.
            template = ResourcePath.IsSafe(path) ? Resources.Load<Template>(path) : null;
            if (template is null)
            {
                Log.Exception(new Exception("level load failure: " + name + " index=" + _level));
                _level++;
            }
        }
        if (template is null)
        {
            Log.Exception(new Exception("level load retry failure. CRITICAL ERROR."));
            return;
        }

        var level = template.Instantiate(Transform);
        _levelManager = level.GetComponent<LevelManager>();
        if (_levelManager is null)
        {
            Log.Exception(new Exception($"level template {template.Path} has no LevelManager"));
            EngineObject.Destroy(level);
            return;
        }
        _levelManager.ManualStart(_materials, _ballMeshes);
        _levelManager.ApplyMassSettings(Config.MassSettingVersion);
        if (_levelManager.PlayerObj is not null)
        {
            UpdateCamera(_levelManager.PlayerObj, 0f);
            _cameraController?.Converge();
        }
        GameTime.TimeScale = 1f;
        _curvature = 0f;
        BakeGoalMeshes();
        _levelCompleteAnimation?.SceneObject.SetActive(false);
        StepFeedback(0f);
    }

    /// <summary>
    /// Skinned meshes would stop updating off-screen here; this engine has no skinned meshes,
    /// so there is nothing to switch.
    /// </summary>
    private void BakeGoalMeshes() { }
}
