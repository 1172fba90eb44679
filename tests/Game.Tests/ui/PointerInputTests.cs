using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Nubrak;

namespace Doubleroll.Game.Tests.Input;

/// <summary>The steering rectangle and the hidden tap sequence, driven through the real input path with a synthetic finger.</summary>
public sealed class PointerInputTests : IDisposable
{
    private readonly TestEngine _f = new();
    private readonly InputHandlerRect _rect;

    /// <summary>Steps the handler every frame as the game controller does, before the level logic.</summary>
    private sealed class Stepper : Component
    {
        public InputHandlerRect? Rect;
        public readonly List<Vector2> Deltas = new();
        public readonly List<(bool down, bool up, bool held)> Flags = new();
        protected override void Update()
        {
            Rect!.ManualUpdate(GameTime.DeltaTime);
            Deltas.Add(Rect.VminNormalizedDragDelta);
            Flags.Add((Rect.JustDown, Rect.JustUp, Rect.Down));
        }
    }

    private readonly Stepper _stepper;

    public PointerInputTests()
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
        _ = InputSystem.Current;
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var area = new SceneObject("Input", canvasObj);
        _rect = area.AddComponent<InputHandlerRect>();
        _rect.RectTransform.Stretch();
        _stepper = new SceneObject("Stepper").AddComponent<Stepper>();
        _stepper.Rect = _rect;
    }

    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        _f.Dispose();
    }

    [Fact]
    public void Drag_movement_is_summed_over_the_frame_in_units_of_the_short_side()
    {
        SyntheticPointer.Press(new Vector2(100, 500));
        _f.Frames(1);
        // Past the drag threshold, then three moves in one frame: 540 px to the right in all.
        SyntheticPointer.Move(new Vector2(150, 500));
        _f.Frames(1);
        SyntheticPointer.Move(new Vector2(300, 500));
        SyntheticPointer.Move(new Vector2(500, 500));
        SyntheticPointer.Move(new Vector2(690, 500));
        _f.Frames(1);
        Assert.Equal(540f / 1080f, _stepper.Deltas[^1].X, 4);
        Assert.Equal(0f, _stepper.Deltas[^1].Y, 4);
        _f.Frames(1);
        Assert.Equal(Vector2.Zero, _stepper.Deltas[^1]);
    }

    [Fact]
    public void A_press_and_release_before_one_update_are_reported_together_and_leave_down_set()
    {
        SyntheticPointer.Press(new Vector2(500, 500));
        SyntheticPointer.Release(new Vector2(500, 500));
        _f.Frames(1);
        Assert.Equal((true, true, true), _stepper.Flags[^1]);
        _f.Frames(1);
        Assert.Equal((false, false, true), _stepper.Flags[^1]);
    }

    [Fact]
    public void Held_press_is_down_until_released()
    {
        SyntheticPointer.Press(new Vector2(500, 500));
        _f.Frames(2);
        Assert.True(_rect.Down);
        SyntheticPointer.Release(new Vector2(500, 500));
        _f.Frames(1);
        Assert.False(_rect.Down);
        Assert.True(_rect.JustUp);
    }

    /// <summary>
    /// Publishes frames of <paramref name="frameTime"/> seconds with <paramref name="dragPerFrame"/>
    /// short sides of drag each, taking one 0.02 s step whenever the game clock owes one (as the
    /// frame loop runs them, before the frame's publish) when <paramref name="stepping"/>.
    /// Returns the drag the steps took: the sum of speed × step.
    /// </summary>
    private float Play(int frames, float frameTime, float dragPerFrame, bool stepping = true)
    {
        const float step = 0.02f;
        float taken = 0f;
        for (int i = 0; i < frames; i++)
        {
            _owed += frameTime;
            for (; stepping && _owed >= step; _owed -= step) taken += _rect.TakeStepDragSpeed(step).X * step;
            _rect.AddDrag(new Vector2(dragPerFrame * 1080f, 0f));
            _rect.ManualUpdate(frameTime);
        }
        return taken;
    }

    private float _owed;

    [Theory]
    [InlineData(1f / 30f, true, 0.6f)] // 60 frames at 30 fps: all of the drag
    [InlineData(1f / 60f, true, 0.6f)]
    [InlineData(1f / 144f, true, 0.6f)]
    [InlineData(1f / 30f, false, 0.1f)] // 2 s without a step: only the last third of a second is kept
    public void Steps_take_the_drag_that_arrived_at_any_frame_rate(float frameTime, bool stepping, float expected)
    {
        float taken = Play(60, frameTime, 0.01f, stepping) + Play(30, 1f / 60f, 0f);

        Assert.Equal(expected, taken, 1e-4f);
    }

    [Fact]
    public void A_drag_while_the_game_stands_still_steers_nothing_when_it_goes_on()
    {
        // Frames without game time (a dialog stops the clock) have no step to play their drag out.
        Play(30, 1f / 60f, 0f);
        Play(60, 0f, 0.01f);

        Assert.Equal(0f, Play(30, 1f / 60f, 0f));
    }

    private HiddenCommand MakeCommand(string password)
    {
        var hc = new SceneObject("Hidden").AddComponent<HiddenCommand>();
        hc.Password = password;
        return hc;
    }

    /// <summary>Centre of cell <paramref name="digit"/> (1 bottom-left … 9 top-right) in pixels, origin bottom-left.</summary>
    private static Vector2 Cell(int digit)
    {
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        return new Vector2((col + 0.5f) * 1080f / 3f, (row + 0.5f) * 1920f / 3f);
    }

    private void Tap(int digit)
    {
        SyntheticPointer.Press(Cell(digit));
        _f.Frames(2);
        SyntheticPointer.Release(Cell(digit));
        _f.Frames(2);
    }

    [Fact]
    public void Hidden_sequence_fires_on_its_last_press_after_other_presses_and_again_when_repeated()
    {
        var hc = MakeCommand("7931");
        int fired = 0;
        hc.onMatch = () => fired++;
        foreach (var d in new[] { 5, 5, 7, 9, 3 }) Tap(d);
        Assert.Equal(0, fired);
        Tap(1);
        Assert.Equal(1, fired);
        Assert.Equal("7931", hc.Word);
        foreach (var d in new[] { 7, 9, 3, 1 }) Tap(d);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Holding_or_dragging_a_press_counts_it_once()
    {
        var hc = MakeCommand("1111");
        int fired = 0;
        hc.onMatch = () => fired++;
        SyntheticPointer.Press(Cell(1));
        _f.Frames(3);
        SyntheticPointer.Move(Cell(1) + new Vector2(40, 0));
        _f.Frames(3);
        SyntheticPointer.Release(Cell(1));
        _f.Frames(2);
        Assert.Equal("   1", hc.Word);
        Assert.Equal(0, fired);
    }

    /// <summary>A window's devices with the mouse hovering over the screen, never pressed.</summary>
    private sealed class HoveringMouse : IPlatformInput
    {
        public void ReadPointers(List<PointerSample> samples) => samples.Add(new PointerSample(-1, new Vector2(540, 960), false));
        public bool IsKeyDown(Key key) => false;
    }

    /// <summary>
    /// Other pointers the input system hit-tests every frame while the test's finger presses:
    /// none, the window's mouse hovering, a second finger that was lifted (still known, hovering).
    /// </summary>
    private void AddOtherPointer(string other)
    {
        switch (other)
        {
            case "mouse":
                InputSystem.Current.Platform = new HoveringMouse();
                break;
            case "lifted finger":
                // On the top edge: outside every cell, so its own tap is not counted.
                SyntheticPointer.Press(new Vector2(540, 1920), pointerId: 3);
                _f.Frames(1);
                SyntheticPointer.Release(new Vector2(540, 1920), pointerId: 3);
                _f.Frames(1);
                break;
        }
        _f.Frames(1);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("mouse")]
    [InlineData("lifted finger")]
    public void A_held_or_dragged_press_counts_once_whatever_other_pointers_do(string other)
    {
        // One flag for all pointers: the hovering pointer cleared it every frame, so a press
        // held four frames in the top-left cell spelled "7777" and opened the debug menu.
        var hc = MakeCommand("7777");
        int fired = 0;
        hc.onMatch = () => fired++;
        AddOtherPointer(other);

        SyntheticPointer.Press(Cell(7));
        _f.Frames(6);
        for (int i = 1; i <= 4; i++)
        {
            SyntheticPointer.Move(Cell(7) + new Vector2(20f * i, -15f * i));
            _f.Frames(2);
        }
        SyntheticPointer.Release(Cell(7) + new Vector2(80f, -60f));
        _f.Frames(2);

        Assert.Equal("   7", hc.Word);
        Assert.Equal(0, fired);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("mouse")]
    [InlineData("lifted finger")]
    public void Four_real_taps_open_it_whatever_other_pointers_do(string other)
    {
        var hc = MakeCommand("7777");
        int fired = 0;
        hc.onMatch = () => fired++;
        AddOtherPointer(other);

        for (int i = 0; i < 3; i++) Tap(7);
        Assert.Equal(0, fired);
        Tap(7);
        Assert.Equal(1, fired);
        Assert.Equal("7777", hc.Word);
    }

    [Fact]
    public void A_press_on_the_right_or_top_edge_is_not_counted_and_no_password_never_fires()
    {
        var hc = MakeCommand("");
        int fired = 0;
        hc.onMatch = () => fired++;
        SyntheticPointer.Press(new Vector2(1080, 100));
        _f.Frames(2);
        SyntheticPointer.Release(new Vector2(1080, 100));
        _f.Frames(2);
        Assert.Equal(new string(' ', 9), hc.Word);
        for (int i = 0; i < 10; i++) Tap(5);
        Assert.Equal(0, fired);
    }
}
