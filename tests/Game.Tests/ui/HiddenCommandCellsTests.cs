using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Doubleroll.Game.Tests.Core;
using Doubleroll.Sdk.Ads;
using Nubrak;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Ui;

/// <summary>
/// The hidden tap sequences (the debug menu, the mediation debugger) lie in cells of the screen's
/// 3 × 3 grid that no control covers: a player pressing any control of the game four times, or
/// more, opens neither. Four taps on the vibration toggle used to open the debug menu.
/// </summary>
public sealed class HiddenCommandCellsTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly ITestOutputHelper _output;

    public HiddenCommandCellsTests(ITestOutputHelper output)
    {
        _output = output;
        // The vibration toggle shows only where there is a vibrator.
        Doubleroll.Sdk.Haptics.DeviceVibrator.Simulated = true;
        Resources.Put("LevelTables/210603", new TextResource("LevelTables/210603", """{"levels": ["L01_FirstRoll", "L02_LeftRight"]}"""));
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(60);
    }

    public void Dispose() => _f.Dispose();

    private static int Cell(Vector2 p) =>
        1 + Math.Clamp((int)MathF.Floor(p.X * 3f / Screen.Width), 0, 2) + 3 * Math.Clamp((int)MathF.Floor(p.Y * 3f / Screen.Height), 0, 2);

    private static List<Selectable> ControlsOnScreen() => SceneManager.AllRoots()
        .SelectMany(r => r.GetComponentsInChildren<Selectable>(false))
        .Where(s => s.IsInteractable && s.SceneObject.GetComponent<RectTransform>() is not null)
        .ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_any_control_many_times_opens_no_hidden_menu(bool pauseMenu)
    {
        var menu = SceneManager.FindComponent<PauseMenu>()!;
        if (pauseMenu) OpenMenu(menu);
        var controls = ControlsOnScreen();
        if (pauseMenu) Assert.Contains(controls, c => menu.SceneObject.GetComponentsInChildren<Selectable>(true).Contains(c));
        else Assert.Contains(controls, c => c.SceneObject.GetComponent<VibrationToggle>() is not null);
        var commands = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<HiddenCommand>(true)).ToList();
        Assert.Equal(2, commands.Count);

        foreach (var control in controls)
        {
            var rect = control.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // The centre and the four corners, inset a little: wherever a finger lands on it.
            Vector2[] spots = [rect.Center, .. new[] { (0.1f, 0.1f), (0.9f, 0.1f), (0.1f, 0.9f), (0.9f, 0.9f) }
                .Select(f => new Vector2(rect.X + rect.Width * f.Item1, rect.Y + rect.Height * f.Item2))];
            _output.WriteLine($"{control.SceneObject.Name} ({control.GetType().Name}): cells {string.Join(" ", spots.Select(Cell).Distinct())}");
            foreach (var spot in spots)
            {
                for (int i = 0; i < 4; i++)
                {
                    SyntheticPointer.Tap(spot);
                    _f.Frames(3);
                }
                Assert.Null(_f.Hub.SystemService.DebugMenu);
                Assert.False(AdMediation.Simulator.DebuggerOpen, $"{control.SceneObject.Name} opened the mediation debugger");
                // Back to the screen the controls were found on.
                if (pauseMenu && !menu.IsOpen) OpenMenu(menu);
                if (!pauseMenu && menu.IsOpen) menu.Resume();
                _f.Frames(3);
            }
        }
    }

    private void OpenMenu(PauseMenu menu)
    {
        menu.Open();
        _f.Frames(3);
    }

    [Fact]
    public void The_hidden_sequences_still_open_their_menus()
    {
        var commands = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<HiddenCommand>(true)).ToList();
        var debug = commands.Single(c => c.SceneObject.Name == "DebugCommand");
        foreach (char cell in debug.Password)
        {
            int n = cell - '1';
            SyntheticPointer.Tap(new Vector2((n % 3 + 0.5f) * Screen.Width / 3f, (n / 3 + 0.5f) * Screen.Height / 3f));
            _f.Frames(3);
        }
        Assert.NotNull(_f.Hub.SystemService.DebugMenu);
    }
}
