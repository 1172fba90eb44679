using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

// The player's ball at a glance: a glowing ring on the road under it and its number over it,
// facing the camera at a steady size on screen; the numbers of the other balls never shrink
// below a readable size as they come into view.
public sealed partial class PlayFeedback
{
    /// <summary>Height of the player's number label on screen, window pixels: its digits stand about 30 px tall.</summary>
    public const float PlayerNumberPixels = 46f;

    /// <summary>Smallest height of another ball's number on screen, pixels of the window.</summary>
    public const float BallNumberMinPixels = 17f;


    private SceneObject? _halo;
    private Mesh? _haloMesh;
    private Material? _haloMaterial;
    private SpriteRenderer? _number;
    private Sprite? _numberSprite;
    private readonly Dictionary<int, Color> _ballColours = new();
    private readonly Dictionary<SpriteRenderer, float> _labelSizes = new();

    /// <summary>The player's number over the ball, or null before the first frame.</summary>
    public SpriteRenderer? PlayerNumber => _number;

    /// <summary>The ring under the player's ball, or null before the first frame.</summary>
    public SceneObject? Halo => _halo;

    private void BuildMarker()
    {
        _haloMesh = RingMesh(0.62f, 0.95f, 40);
        _haloMaterial = new Material("PlayerHalo") { Color = new Color(1f, 1f, 1f, 0.8f), Lit = false, Emission = new Color(0.1f, 0.1f, 0.05f) };
        _halo = new SceneObject("PlayerHalo", SceneObject);
        var r = _halo.AddComponent<MeshRenderer>();
        r.Mesh = _haloMesh;
        r.Material = _haloMaterial;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        _halo.SetActive(false);

        var label = new SceneObject("PlayerNumber", SceneObject);
        _number = label.AddComponent<SpriteRenderer>();
        _numberSprite = new Sprite("PlayerNumber") { Label = "2", LabelColor = Color.White, LabelOutline = new Color(0.1f, 0.1f, 0.2f, 0.9f) };
        _number.Sprite = _numberSprite;
        _number.DepthTest = false;
        label.SetActive(false);
    }

    private void UpdateMarker(LevelManager? level, PlayerObj? player)
    {
        bool show = level is not null && player is not null && !player.IsDestroyed && !player.Dead && !player.Cleared && _camera is not null;
        // A ball that has dropped into a hole (its centre under half its radius above the road)
        // has no road under it: its ring would lie over the hole's rim and the filled holes.
        bool dropped = show && Vector3.Dot(level!.RoadYAxis, player!.ViewPosition - level.RoadCenter) < 0.5f * MathF.Max(0.25f, player.Radius);
        _halo?.SetActive(show && !dropped);
        _number?.SceneObject.SetActive(show);
        if (level is not null) KeepNumbersReadable(level);
        if (!show || _halo is null || _number is null || _numberSprite is null) return;

        var pos = player!.ViewPosition;
        float radius = MathF.Max(0.25f, player.Radius);
        var up = level!.RoadYAxis;
        var colour = BallColour(player.Number);
        // The ring lies on the road just under the ball, in the ball's colour lightened, breathing a little.
        float breathe = 1f + 0.06f * MathF.Sin(GameTime.UnscaledTime * 5f);
        _halo.Transform.Position = pos - up * (radius - 0.04f);
        _halo.Transform.Rotation = Quaternion.Normalize(FromToRotation(Vector3.UnitY, up));
        _halo.Transform.LocalScale = new Vector3(radius * 2f * breathe);
        _haloMaterial!.Color = Color.Lerp(colour, Color.White, 0.55f) with { A = 0.85f };

        _numberSprite.Label = PlayerObj.NameOf(player.Number);
        float pop = Popping ? 1f + 0.9f * MathF.Sin(MathF.Min(1f, _popTime / PopDuration) * MathF.PI) * (1f - _popTime / PopDuration * 0.5f) : 1f;
        float px = PlayerNumberPixels * pop;
        float size = WorldSizeForPixels(pos, px);
        _number.Size = size;
        _number.Transform.Position = pos + up * (radius + size * 0.7f);
        _numberSprite.LabelColor = Popping ? _popColor : Color.White;
        _numberSprite.LabelOutline = Color.Lerp(colour, Color.Black, 0.45f) with { A = 0.95f };
    }

    /// <summary>Height of the layout the number sizes are given for: pixels of a 540 × 960 window.</summary>
    public const float LayoutHeight = 960f;

    /// <summary>
    /// World height that shows as <paramref name="pixels"/> layout pixels at <paramref name="at"/>
    /// (perspective camera): a share of the view's height, so the numbers keep their size against
    /// the rest of the picture in a window of any size, as the interface does.
    /// </summary>
    private float WorldSizeForPixels(Vector3 at, float pixels)
    {
        if (_camera is null) return 1f;
        var t = _camera.Transform;
        float depth = MathF.Max(0.1f, Vector3.Dot(at - t.Position, t.Forward));
        float viewHeight = 2f * depth * MathF.Tan(_camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return pixels / LayoutHeight * viewHeight;
    }

    /// <summary>Far balls' numbers grow to stay readable; near ones keep the size their template gave them.</summary>
    private void KeepNumbersReadable(LevelManager level)
    {
        if (_camera is null) return;
        var numbers = level.Numbers;
        for (int i = 0; i < numbers.Length; i++)
        {
            var n = numbers[i];
            if (n.IsDestroyed || n.NumberLabel is not { } label) continue;
            if (!_labelSizes.TryGetValue(label, out float baseSize))
            {
                baseSize = label.Size;
                _labelSizes[label] = baseSize;
            }
            float scale = MathF.Max(1e-3f, label.Transform.LossyScale.Y);
            float least = WorldSizeForPixels(label.Transform.Position, BallNumberMinPixels) / scale;
            label.Size = MathF.Max(baseSize, least);
        }
        if (_labelSizes.Count > 4 * Math.Max(16, numbers.Length)) _labelSizes.Clear();
    }

    /// <summary>The colour a ball of <paramref name="number"/> wears, from the game's ball materials.</summary>
    private Color BallColour(int number)
    {
        if (_ballColours.TryGetValue(number, out var c)) return c;
        var m = Resources.Load<Material>("Materials/24/" + number.ToString(CultureInfo.InvariantCulture));
        c = m?.Color ?? Color.White;
        _ballColours[number] = c;
        return c;
    }


    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>A flat ring in the x–z plane facing +y, radii in units of the object's scale.</summary>
    internal static Mesh RingMesh(float inner, float outer, int segments)
    {
        var v = new Vector3[segments * 2];
        var n = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        var t = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v[2 * i] = dir * inner;
            v[2 * i + 1] = dir * outer;
            n[2 * i] = n[2 * i + 1] = Vector3.UnitY;
            uv[2 * i] = new Vector2(0f, 0f);
            uv[2 * i + 1] = new Vector2(1f, 0f);
            int j = (i + 1) % segments;
            // Wound so (v1 − v0) × (v2 − v0) points up, toward +y.
            t[6 * i] = 2 * i; t[6 * i + 1] = 2 * j; t[6 * i + 2] = 2 * i + 1;
            t[6 * i + 3] = 2 * i + 1; t[6 * i + 4] = 2 * j; t[6 * i + 5] = 2 * j + 1;
        }
        var mesh = new Mesh("Ring");
        mesh.Set(v, t, n, uv);
        return mesh;
    }
}
