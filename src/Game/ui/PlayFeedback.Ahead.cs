using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

// The numbers of the balls ahead, readable before the choice has to be made: within a reading
// distance of the player's ball each other ball shows its number over it, facing the camera as
// the player's does but smaller, fading in as it comes nearer.
public sealed partial class PlayFeedback
{
    /// <summary>Height of a ball's number over it on screen, layout pixels: smaller than the player's.</summary>
    public const float AheadNumberPixels = 30f;

    /// <summary>Distance from the player's ball, world units, from which a ball's number starts to show.</summary>
    public const float ReadingDistance = 40f;

    /// <summary>Distance within which a ball's number shows fully.</summary>
    public const float FullyReadDistance = 26f;

    private readonly List<SpriteRenderer> _aheadLabels = new();
    private readonly Dictionary<int, Sprite> _aheadSprites = new();

    /// <summary>The number labels over the balls ahead (the first <see cref="AheadLabelsShown"/> are in use).</summary>
    public IReadOnlyList<SpriteRenderer> AheadLabels => _aheadLabels;

    /// <summary>How many balls show their number over them this frame.</summary>
    public int AheadLabelsShown { get; private set; }

    /// <summary>How much a ball's number shows at a distance from the player's ball: 0 beyond the reading distance, 1 within the full one, linear between.</summary>
    public static float AheadLabelAlpha(float distance) =>
        Math.Clamp((ReadingDistance - distance) / (ReadingDistance - FullyReadDistance), 0f, 1f);

    private void UpdateAheadNumbers(LevelManager? level, PlayerObj? player)
    {
        int used = 0;
        if (level is not null && player is not null && !player.IsDestroyed && !player.Dead && !player.Cleared && _camera is not null)
        {
            var up = level.RoadYAxis;
            var from = player.ViewPosition;
            var numbers = level.Numbers;
            for (int i = 0; i < numbers.Length; i++)
            {
                var n = numbers[i];
                if (n.IsDestroyed || !n.SceneObject.ActiveInHierarchy) continue;
                var pos = n.Transform.Position;
                // Behind the player's ball: passed, no choice left to make.
                if (Vector3.Dot(level.RoadZAxis, pos - from) < 0f) continue;
                float alpha = AheadLabelAlpha(Vector3.Distance(pos, from));
                if (alpha <= 0f) continue;
                var label = AheadLabel(used++);
                label.Sprite = AheadSprite(n.Number);
                float size = WorldSizeForPixels(pos, AheadNumberPixels);
                label.Size = size;
                label.Transform.Position = pos + up * (n.Radius + size * 0.7f);
                label.Color = new Color(1f, 1f, 1f, alpha);
                if (!label.SceneObject.ActiveSelf) label.SceneObject.SetActive(true);
            }
        }
        for (int i = used; i < _aheadLabels.Count; i++)
            if (_aheadLabels[i].SceneObject.ActiveSelf) _aheadLabels[i].SceneObject.SetActive(false);
        AheadLabelsShown = used;
    }

    private SpriteRenderer AheadLabel(int index)
    {
        while (_aheadLabels.Count <= index)
        {
            var o = new SceneObject("AheadNumber", SceneObject);
            var r = o.AddComponent<SpriteRenderer>();
            r.DepthTest = true;
            o.SetActive(false);
            _aheadLabels.Add(r);
        }
        return _aheadLabels[index];
    }

    private Sprite AheadSprite(int number)
    {
        if (_aheadSprites.TryGetValue(number, out var s)) return s;
        s = new Sprite("ahead_" + PlayerObj.NameOf(number))
        {
            Label = PlayerObj.NameOf(number),
            LabelColor = Color.White,
            LabelOutline = Color.Lerp(BallColour(number), Color.Black, 0.45f) with { A = 0.9f },
        };
        _aheadSprites[number] = s;
        return s;
    }
}
