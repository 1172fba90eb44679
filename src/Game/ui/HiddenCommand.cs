using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Rendering;

namespace Nubrak;

/// <summary>
/// A hit-test module that never hits: it maps each new press to a cell of a 3 × 3 grid
/// (1 bottom-left … 9 top-right) and calls <see cref="onMatch"/> whenever the latest presses
/// spell <c>password</c>. A press counts once, when it begins, whatever its pointer: each
/// pointer has its own "held" state, since one flag for all let a hovering mouse (hit-tested
/// every frame, never pressed) clear it, and a single held press or drag counted again each
/// frame ("7777" from one touch).
/// </summary>
public sealed class HiddenCommand : PointerHitTestModule
{
    [SerializeField] private Camera? camera = null;
    [SerializeField] private string password = "";
    private string word = "";

    /// <summary>The pointers whose press has been seen (counted or not) and has not ended yet.</summary>
    private readonly List<PointerEventData> held = new(4);

    /// <summary>Called when the sequence is matched; set by the owner after the component came to life.</summary>
    public Action? onMatch { get; set; }

    /// <summary>The latest presses as cell digits (for tests and tools).</summary>
    public string Word => word;

    /// <summary>The sequence of cell digits (1 bottom-left … 9 top-right) that calls <see cref="onMatch"/>; empty never matches. Setting it forgets the presses so far.</summary>
    public string Password
    {
        get => password;
        set { password = value; Init(); }
    }

    /// <summary>The wired camera, else the main camera.</summary>
    public override Camera? EventCamera => camera ?? Camera.Main;

    /// <summary>Prepares the press record for the password.</summary>
    protected override void Awake() => Init();

    private void Init()
    {
        // Nine blanks can never match: every counted press adds a digit.
        if (string.IsNullOrEmpty(password)) password = new string(' ', 9);
        word = new string(' ', password.Length);
    }

    /// <summary>Counts a new press as its cell's digit and calls <see cref="onMatch"/> on a match; never adds a hit.</summary>
    public override void HitTest(PointerEventData eventData, List<PointerHit> hits)
    {
        // The click flag is set when a press begins and cleared when it ends, or when a drag
        // hands the press on; it never comes back within one press.
        bool flag = eventData.EligibleForClick;
        int at = held.IndexOf(eventData);
        if (!flag)
        {
            if (at >= 0) held.RemoveAt(at);
            return;
        }
        if (at >= 0) return;
        held.Add(eventData);
        var p = eventData.Position;
        int column = (int)MathF.Floor(p.X * 3f / Screen.Width);
        int row = (int)MathF.Floor(p.Y * 3f / Screen.Height);
        if (column is < 0 or > 2 || row is < 0 or > 2) return;
        word = word[1..] + (char)('0' + 1 + column + 3 * row);
        if (string.Equals(word, password, StringComparison.Ordinal)) onMatch?.Invoke();
    }
}
