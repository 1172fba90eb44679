using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Rendering;

namespace Nubrak;

/// <summary>
/// A hit-test module that never hits: it maps each new press to a cell of a 3 × 3 grid
/// (1 bottom-left … 9 top-right) and calls <see cref="onMatch"/> whenever the latest presses
/// spell <c>password</c>.
/// </summary>
public sealed class HiddenCommand : PointerHitTestModule
{
    [SerializeField] private Camera? camera = null;
    [SerializeField] private string password = "";
    private string word = "";
    private bool down;

    /// <summary>Called when the sequence is matched; set by the owner after the component came to life.</summary>
    public Action? onMatch { get; set; }

    /// <summary>The latest presses as cell digits (for tests and tools).</summary>
    public string Word => word;

    public string Password
    {
        get => password;
        set { password = value; Init(); }
    }

    public override Camera? EventCamera => camera ?? Camera.Main;

    protected override void Awake() => Init();

    private void Init()
    {
        // Nine blanks can never match: every counted press adds a digit.
        if (string.IsNullOrEmpty(password)) password = new string(' ', 9);
        word = new string(' ', password.Length);
    }

    public override void HitTest(PointerEventData eventData, List<PointerHit> hits)
    {
        bool flag = eventData.EligibleForClick;
        if (down) { down = flag; return; }
        if (!flag) { down = false; return; }
        var p = eventData.Position;
        int column = (int)MathF.Floor(p.X * 3f / Screen.Width);
        int row = (int)MathF.Floor(p.Y * 3f / Screen.Height);
        if (column is < 0 or > 2 || row is < 0 or > 2) { down = true; return; }
        word = word[1..] + (char)('0' + 1 + column + 3 * row);
        if (string.Equals(word, password, StringComparison.Ordinal)) onMatch?.Invoke();
        down = flag;
    }
}
