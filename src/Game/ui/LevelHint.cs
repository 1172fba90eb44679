using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>
/// The one-time hints of the teaching levels, a line of words over the road: on the second level
/// "same numbers merge" when the first ball of the player's own number comes into reach ahead, on
/// the third "drop into the hole of your number" when the goal comes near. Each shows once for a
/// player (a preferences key remembers it), for <see cref="ShowSeconds"/> of unscaled time. It only
/// reads play. The game controller builds it on the feedback layer's canvas and steps it every
/// frame. Main thread only.
/// </summary>
public sealed class LevelHint
{
    /// <summary>Preferences key set once the merge hint has shown.</summary>
    public const string MergeShownKey = "Doubleroll.HintMergeShown";

    /// <summary>Preferences key set once the goal hint has shown.</summary>
    public const string GoalShownKey = "Doubleroll.HintGoalShown";

    /// <summary>Level indices (0-based, as the game controller counts) that teach merging and the goal.</summary>
    public const int MergeLevel = 1, GoalLevel = 2;

    /// <summary>World units ahead along the road within which a ball of the player's number is a merge chance.</summary>
    public const float MergeReach = 30f;

    /// <summary>World units from the goal at which its hint shows.</summary>
    public const float GoalReach = 45f;

    /// <summary>Seconds a hint stays (the last quarter second fading).</summary>
    public const float ShowSeconds = 3f;

    private readonly Text _text;
    private float _shownFor = float.MaxValue;

    /// <summary>The hint showing now, or null.</summary>
    public GameTextKey? Showing { get; private set; }

    /// <summary>The words' label (tests).</summary>
    public Text Text => _text;

    /// <summary>The hint's label on <paramref name="canvas"/>, hidden until a hint is due.</summary>
    public LevelHint(Canvas canvas)
    {
        var obj = new SceneObject("LevelHint", canvas.SceneObject);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 160f));
        _text = obj.AddComponent<Text>();
        _text.FontSize = 84f;
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.Color = Color.White with { A = 0f };
        _text.Outline = new Color(0.1f, 0.2f, 0.45f, 0.9f);
        _text.RaycastTarget = false;
    }

    /// <summary>Looks for the moment of a hint not shown yet on <paramref name="levelIndex"/>, then fades what shows.</summary>
    public void ManualUpdate(LevelManager? level, int levelIndex)
    {
        var player = level?.PlayerObj;
        if (Showing is null && level is not null && player is not null && !player.IsDestroyed && !player.Dead && !player.Cleared)
        {
            if (levelIndex == MergeLevel && Preferences.GetInt(MergeShownKey, 0) == 0 && MergeChance(level, player)) Show(GameTextKey.MergeHint, MergeShownKey);
            else if (levelIndex == GoalLevel && Preferences.GetInt(GoalShownKey, 0) == 0 && level.Goal is { } goal
                && Vector3.Distance(goal.Transform.Position, player.Position) < GoalReach) Show(GameTextKey.GoalHint, GoalShownKey);
        }
        if (Showing is not { } key) return;
        _shownFor += MathF.Min(GameTime.UnscaledDeltaTime, 0.1f);
        if (_shownFor >= ShowSeconds)
        {
            Showing = null;
            _text.Color = Color.White with { A = 0f };
            return;
        }
        _text.Value = GameText.Get(key);
        _text.Color = Color.White with { A = Math.Clamp((ShowSeconds - _shownFor) / 0.25f, 0f, 1f) };
    }

    // A ball of the player's own number ahead on the road, close enough to steer for.
    private static bool MergeChance(LevelManager level, PlayerObj player)
    {
        var z = level.RoadZAxis;
        var p = player.Position;
        foreach (var n in level.Numbers)
        {
            if (!EngineObject.IsAlive(n) || !n.SceneObject.ActiveInHierarchy || n.Number != player.Number) continue;
            var d = n.Position - p;
            float ahead = Vector3.Dot(d, z);
            if (ahead > 0f && ahead < MergeReach && d.Length() < MergeReach * 1.2f) return true;
        }
        return false;
    }

    private void Show(GameTextKey key, string shownKey)
    {
        Showing = key;
        _shownFor = 0f;
        _text.Value = GameText.Get(key);
        _text.Color = Color.White;
        Preferences.SetInt(shownKey, 1);
        Preferences.SaveInBackground();
    }
}
