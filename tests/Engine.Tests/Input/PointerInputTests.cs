/*
 * Feeds pointers, keys and wheel turns into the input system and checks which handler calls come
 * out. Input arrives by two ways: SyntheticPointer and the queue calls hold events with a delay,
 * while a FakePlatform is read as the window would be. Nothing is delivered until _f.Frames steps
 * the engine, so tests queue or change input first, run frames, then look at what Pad, Receiver or
 * WatchModule recorded. Frames here last 1/60 s, which is what the delays and frame counts are
 * worked out from.
 */
using System.Numerics;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Tests.Input;

/// <summary>
/// Pointer events from synthetic and platform input: the drag threshold, per-event drag deltas,
/// the bottom-left origin, frame timing of queued events, and hit-test modules after the UI.
/// </summary>
public sealed class PointerInputTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the engine exists by the time the
    /// screen size is set and the canvas is made.
    /// </summary>
    private readonly TestEngine _f = new();
    private readonly SceneObject _canvasObj;

    public PointerInputTests()
    {
        // Pixel positions in the tests are worked out for this size; (270, 480), for instance, is
        // the centre of the screen.
        Screen.Width = 540;
        Screen.Height = 960;
        _canvasObj = new SceneObject("Canvas");
        _canvasObj.AddComponent<Canvas>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>An invisible input area (like the game's drag input) that records what reaches it.</summary>
    private sealed class Pad : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> Deltas = new();
        public Vector2 LastDown;
        /// <summary>
        /// Keeps the position at the time of the call, which lets a test tell the place of the
        /// press from that of later moves.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastDown = e.Position; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// One delta is stored per drag event, so Deltas lines up with the "drag" entries in
        /// Events.
        /// </summary>
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Deltas.Add(e.Delta); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Stretched over the canvas, so that a press at any position on the screen lands on it.
    /// </summary>
    private Pad FullScreenPad()
    {
        var obj = new SceneObject("Pad", _canvasObj);
        obj.AddComponent<RectTransform>().Stretch();
        return obj.AddComponent<Pad>();
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_movement_since_the_previous_event()
    {
        var pad = FullScreenPad();
        float frame = 1f / 60f;
        SyntheticPointer.Press(new Vector2(100, 100));
        SyntheticPointer.Move(new Vector2(106, 100), delay: frame);     // 6 px: below the 10 px threshold
        SyntheticPointer.Move(new Vector2(112, 100), delay: 2 * frame); // 12 px from the press: drag begins
        SyntheticPointer.Move(new Vector2(130, 110), delay: 3 * frame);
        SyntheticPointer.Release(new Vector2(130, 110), delay: 4 * frame);
        _f.Frames(6);
        // The pad handles both the press and the drag, so the drag does not take the press away
        // and a click is still sent, after "up" and before "end".
        Assert.Equal(["down", "begin", "drag", "drag", "up", "click", "end"], pad.Events);
        // The first delta is counted from the move to 106 that stayed under the threshold: 112 −
        // 106 = 6, not the 12 from the press. The second is (130 − 112, 110 − 100) = (18, 10).
        Assert.Equal([new Vector2(6, 0), new Vector2(18, 10)], pad.Deltas);
        Assert.Equal(new Vector2(100, 100), pad.LastDown);
    }

    [Fact]
    public void Moves_within_one_frame_each_arrive_and_sum_to_the_movement()
    {
        var pad = FullScreenPad();
        SyntheticPointer.Press(new Vector2(200, 300));
        // The three delays lie between the end of the first frame (0.0167 s) and that of the
        // second (0.0333 s), so they fall due together.
        SyntheticPointer.Move(new Vector2(220, 300), delay: 0.02f);
        SyntheticPointer.Move(new Vector2(240, 290), delay: 0.022f);
        SyntheticPointer.Move(new Vector2(270, 280), delay: 0.024f);
        _f.Frames(1);
        Assert.Empty(pad.Deltas); // not due yet
        _f.Frames(1);
        Assert.Equal(3, pad.Deltas.Count);
        // The steps are (20, 0), (20, −10) and (30, −10), which add up to (70, −20): no move is
        // merged away or counted twice.
        Assert.Equal(new Vector2(70, -20), pad.Deltas.Aggregate(Vector2.Zero, (a, b) => a + b));
    }

    [Fact]
    public void A_drag_handled_by_a_parent_takes_the_press_from_the_child()
    {
        // A button inside a draggable panel: dragging must not click the button.
        var pad = FullScreenPad();
        var btnObj = new SceneObject("Button", pad.SceneObject);
        // At two canvas units to the pixel the button is 200 pixels wide and high around the
        // screen's centre. The whole drag stays on it, so leaving the button cannot be the reason
        // for the missing click.
        btnObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        btnObj.AddComponent<Image>();
        var button = btnObj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Five even steps of (2, 10) are about 10.2 pixels each, just over the 10-pixel threshold,
        // so the drag begins with the first step and gives five drag events.
        SyntheticPointer.Drag(new Vector2(270, 480), new Vector2(280, 530), 0.1f, steps: 5);
        _f.Frames(10);
        Assert.Equal(0, clicks);
        // The pad sees no "down" or "up" because the button in front of it took the press; only
        // the drag, which the button does not handle, goes up to the parent.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "drag", "end"], pad.Events);
        Assert.Equal(Color.White, btnObj.GetComponent<Image>()!.Tint); // released from its pressed look
    }

    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(45f, 45f, true)]
    [InlineData(10f, 950f, false)]  // top-left: the element sits at the bottom
    [InlineData(60f, 10f, false)]
    public void Screen_positions_have_their_origin_at_the_bottom_left(float x, float y, bool hit)
    {
        // 100 × 100 canvas units at the bottom-left corner: 50 × 50 pixels.
        var obj = new SceneObject("Corner", _canvasObj);
        // With these bounds (45, 45) is inside the square, and (60, 10) misses it by 10 pixels to
        // the right.
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var pad = obj.AddComponent<Pad>();
        SyntheticPointer.Tap(new Vector2(x, y));
        _f.Frames(3);
        Assert.Equal(hit, pad.Events.Contains("click"));
    }

    [Fact]
    public void Queued_events_wait_for_their_frame()
    {
        var pad = FullScreenPad();
        SyntheticPointer.Press(new Vector2(100, 100), delay: 0.05f);
        _f.Frames(2); // 0.033 s
        Assert.Empty(pad.Events);
        // Pending counts events that are queued but not yet delivered, so it shows that the press
        // is waiting and not lost.
        Assert.Equal(1, SyntheticPointer.Pending);
        _f.Frames(1); // 0.05 s
        Assert.Equal(["down"], pad.Events);
        Assert.Equal(0, SyntheticPointer.Pending);
    }

    /// <summary>A module like the hidden tap sequence: watches every pointer, may claim a hit for its receiver.</summary>
    private sealed class WatchModule : PointerHitTestModule
    {
        public readonly List<(long frame, bool held)> Seen = new();
        public SceneObject? Receiver;
        public override void HitTest(PointerEventData e, List<PointerHit> hits)
        {
            // Stores the flag as it stands when the hit test runs, which is before the press or
            // release of the same frame is applied.
            Seen.Add((GameTime.FrameCount, e.EligibleForClick));
            // Without a receiver the module only watches. With one it adds its hit behind those
            // already in the list, as Index is the current count.
            if (Receiver is not null) hits.Add(new PointerHit { Object = Receiver, Module = this, Index = hits.Count, ScreenPosition = e.Position });
        }
    }

    private sealed class Receiver : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs, Clicks;
        public void OnPointerDown(PointerEventData e) => Downs++;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void Modules_see_a_press_as_held_from_the_next_test_on()
    {
        var module = new SceneObject("Watch").AddComponent<WatchModule>();
        SyntheticPointer.Press(new Vector2(50, 50));
        SyntheticPointer.Release(new Vector2(50, 50), delay: 3f / 60f);
        _f.Frames(4);
        // The press is handled in frame 1 after that frame's test, so it shows from frame 2 on.
        // The release is due at 0.05 s, the end of frame 3, whose test still sees the press as
        // held; frame 4 is the first without it.
        Assert.Equal([(1L, false), (2L, true), (3L, true), (4L, false)], module.Seen);
    }

    [Fact]
    public void UI_graphics_are_hit_before_modules_and_modules_still_run()
    {
        var module = new SceneObject("Watch").AddComponent<WatchModule>();
        var receiverObj = new SceneObject("World");
        var receiver = receiverObj.AddComponent<Receiver>();
        module.Receiver = receiverObj;

        SyntheticPointer.Tap(new Vector2(100, 100));
        _f.Frames(3);
        Assert.Equal((1, 1), (receiver.Downs, receiver.Clicks)); // nothing of the UI there: the module's hit wins

        var pad = FullScreenPad();
        // Emptied so that the last assert speaks of the second tap alone.
        module.Seen.Clear();
        SyntheticPointer.Tap(new Vector2(100, 100));
        _f.Frames(3);
        Assert.Contains("click", pad.Events);
        // The counts are still those of the first tap: the pad took the second although the module
        // offered its hit again.
        Assert.Equal((1, 1), (receiver.Downs, receiver.Clicks));
        Assert.NotEmpty(module.Seen);
    }

    /// <summary>
    /// Each value names one change; the first switch of the test below prepares the scene for it
    /// and the second one carries it out.
    /// </summary>
    public enum Change { Added, ObjectActivated, Enabled, Reparented, Destroyed, CanvasAdded, CanvasEnabled }

    /// <summary>
    /// The modules and canvases are looked for again only when the scenes change shape: each kind
    /// of change made after the first frames must reach the next frame's hit tests.
    /// </summary>
    [Theory]
    [InlineData(Change.Added)]
    [InlineData(Change.ObjectActivated)]
    [InlineData(Change.Enabled)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.CanvasAdded)]
    [InlineData(Change.CanvasEnabled)]
    public void A_change_of_the_scenes_after_the_first_frames_reaches_the_next_hit_test(Change change)
    {
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        WatchModule? module = null;
        Pad? pad = null;
        var uiObj = new SceneObject("Canvas2");
        Canvas? canvas = null;
        // Leaves the module or canvas present but out of reach: inactive, disabled or under an
        // inactive parent. Destroyed starts with a working module instead, and the two Added cases
        // have nothing to prepare.
        switch (change)
        {
            case Change.ObjectActivated:
                holder.SetActive(false);
                module = holder.AddComponent<WatchModule>();
                break;
            case Change.Enabled:
                module = holder.AddComponent<WatchModule>();
                module.Enabled = false;
                break;
            case Change.Reparented:
                other.SetActive(false);
                module = new SceneObject("Inside", other).AddComponent<WatchModule>();
                break;
            case Change.Destroyed:
                module = holder.AddComponent<WatchModule>();
                break;
            case Change.CanvasEnabled:
                canvas = uiObj.AddComponent<Canvas>();
                canvas.SortingOrder = 5;
                canvas.Enabled = false;
                pad = PadOn(uiObj);
                break;
        }
        // A pointer has to exist and some frames have to run before the change; otherwise the
        // first search would find the new state and prove nothing about searching again.
        SyntheticPointer.Move(new Vector2(60, 60));
        _f.Frames(3);
        // What the module had seen before the change; zero where it has not been created yet.
        int seen = module?.Seen.Count ?? 0;
        switch (change)
        {
            case Change.Added: module = holder.AddComponent<WatchModule>(); break;
            case Change.ObjectActivated: holder.SetActive(true); break;
            case Change.Enabled: module!.Enabled = true; break;
            case Change.Reparented: module!.Transform.SetParent(holder.Transform); break;
            // Destroyed at once, so the object is gone before the next frame's hit test and not at
            // some later point of the frame.
            case Change.Destroyed: EngineObject.DestroyImmediate(holder); break;
            case Change.CanvasAdded:
                canvas = uiObj.AddComponent<Canvas>();
                canvas.SortingOrder = 5;
                pad = PadOn(uiObj);
                break;
            case Change.CanvasEnabled: canvas!.Enabled = true; break;
        }
        SyntheticPointer.Press(new Vector2(60, 60));
        _f.Frames(2);
        // Canvas changes are judged by the pad receiving the press. A destroyed module must see
        // nothing more, and the other modules must go from no tests seen to at least one.
        if (pad is not null) Assert.Equal(["down"], pad.Events);
        else if (change == Change.Destroyed) Assert.Equal(seen, module!.Seen.Count);
        else
        {
            Assert.Equal(0, seen);
            Assert.NotEmpty(module!.Seen);
        }
    }

    private static Pad PadOn(SceneObject canvas)
    {
        var o = new SceneObject("Pad", canvas);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<Pad>();
    }

    /// <summary>
    /// Two kinds of input are kept apart here: Now, KeyDown and RightButton are states that stay as
    /// set from frame to frame, while Wheel, Presses and Typed are emptied when read, so each is
    /// reported once.
    /// </summary>
    private sealed class FakePlatform : IPlatformInput
    {
        public readonly List<PointerSample> Now = new();
        public readonly List<Key> Presses = new();
        public readonly List<char> Typed = new();
        public bool KeyDown;
        public bool RightButton;
        public float Wheel;
        public void ReadPointers(List<PointerSample> samples) => samples.AddRange(Now);
        /// <summary>
        /// KeyDown answers for F1 and RightButton for MouseRight; any other key reads as up.
        /// </summary>
        public bool IsKeyDown(Key key) => (key == Key.F1 && KeyDown) || (key == Key.MouseRight && RightButton);
        public float ReadWheel() { float w = Wheel; Wheel = 0f; return w; }
        public void ReadKeyPresses(List<Key> presses) { presses.AddRange(Presses); Presses.Clear(); }
        public void ReadTypedChars(List<char> chars) { chars.AddRange(Typed); Typed.Clear(); }
    }

    /// <summary>
    /// The mouse as the window reads it between two frames: held or not at the last frame and
    /// now, and how many presses the window system counted in between.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, "down up click")]                      // a click inside one frame
    [InlineData(false, false, 2, "down up click down up click")]        // a double click inside one frame
    [InlineData(false, true, 2, "down up click down")]                  // a click, then pressed again
    [InlineData(true, true, 1, "down | up click down")]                 // let go and pressed again
    [InlineData(true, false, 1, "down | up click down up click")]       // let go, a click
    [InlineData(false, false, -1, "")]                                  // not counted: only the state
    [InlineData(false, true, -1, "down")]
    [InlineData(true, false, -1, "down | up click")]
    public void Presses_the_window_counted_between_frames_are_not_lost(bool before, bool now, int presses, string expected)
    {
        var pad = FullScreenPad();
        var platform = new FakePlatform();
        InputSystem.Current.Platform = platform;
        var at = new Vector2(200, 300);
        platform.Now.Add(new PointerSample(-1, at, before));
        // Brings the pointer into the "before" state, so that the next sample is judged as a
        // change from it.
        _f.Frames(1);
        var events = new List<string>(pad.Events);
        // The bar parts the first frame's events from the second's. A pointer that starts released
        // gives no events in the first frame, so no bar is needed.
        if (before) events.Add("|");
        pad.Events.Clear();
        // The id and position stay the same, so only the button differs. Held before and now with
        // one press counted, for example, means it was let go and pressed again in between: "up
        // click down".
        platform.Now[0] = new PointerSample(-1, at, now, presses);
        _f.Frames(1);
        events.AddRange(pad.Events);
        Assert.Equal(expected, string.Join(' ', events));
    }

    /// <summary>The mouse's other buttons are held keys and its wheel a turn per frame, from the window or a script.</summary>
    [Fact]
    public void The_mouse_wheel_turns_for_one_frame_and_its_right_button_is_a_held_key()
    {
        var platform = new FakePlatform();
        InputSystem.Current.Platform = platform;
        platform.Wheel = 2f;
        platform.RightButton = true;
        // Due at 0.05 s, so it stays out of the first two frames and meets the window's turn in
        // the third.
        InputSystem.Current.QueueWheel(-0.5f, delay: 0.05f);
        _f.Frames(1);
        Assert.Equal(2f, InputSystem.Current.Wheel);
        Assert.True(Keyboard.IsDown(Key.MouseRight));
        Assert.True(Keyboard.WasPressed(Key.MouseRight));
        _f.Frames(1);
        // The turn lasted one frame. The button is still held, yet it no longer counts as newly
        // pressed.
        Assert.Equal(0f, InputSystem.Current.Wheel);
        Assert.False(Keyboard.WasPressed(Key.MouseRight));
        platform.Wheel = 1f;
        platform.RightButton = false;
        _f.Frames(1); // the script's turn is due with the window's
        // Turns that fall into the same frame are added: 1 from the window and −0.5 from the
        // script give 0.5.
        Assert.Equal(0.5f, InputSystem.Current.Wheel);
        Assert.False(Keyboard.IsDown(Key.MouseRight));
        Assert.Throws<ArgumentException>(() => InputSystem.Current.QueueWheel(float.NaN));
    }

    [Fact]
    public void A_key_pressed_and_let_go_inside_one_frame_is_a_press_of_that_frame_only()
    {
        var platform = new FakePlatform();
        InputSystem.Current.Platform = platform;
        // Only the list of presses names the key; KeyDown stays false, as it would for a key
        // already let go when the frame reads it.
        platform.Presses.Add(Key.F1);
        platform.Typed.Add('+');
        _f.Frames(1);
        Assert.True(Keyboard.WasPressed(Key.F1));
        Assert.False(Keyboard.IsDown(Key.F1));
        Assert.True(Keyboard.WasTyped('+'));
        _f.Frames(1);
        Assert.False(Keyboard.WasPressed(Key.F1));
        Assert.False(Keyboard.WasTyped('+'));
    }

    [Fact]
    public void Platform_mouse_and_touches_become_the_same_events()
    {
        var pad = FullScreenPad();
        var platform = new FakePlatform();
        InputSystem.Current.Platform = platform;
        platform.Now.Add(new PointerSample(-1, new Vector2(100, 100), false));
        _f.Frames(1);
        // A released mouse gives the pad no events, so the "down" expected below can only come
        // from the change of the button.
        Assert.Empty(pad.Events); // hovering
        platform.Now[0] = new PointerSample(-1, new Vector2(100, 100), true);
        _f.Frames(1);
        platform.Now[0] = new PointerSample(-1, new Vector2(100, 100), false);
        _f.Frames(1);
        Assert.Equal(["down", "up", "click"], pad.Events);

        // A touch that vanishes while pressed is released where it was.
        pad.Events.Clear();
        // Added beside the mouse, which stays released at index 0, so the events that follow come
        // from the touch.
        platform.Now.Add(new PointerSample(3, new Vector2(300, 300), true));
        _f.Frames(1);
        // The sample is taken out while still pressed, with no released one before it; the input
        // system has to supply the release itself.
        platform.Now.RemoveAt(1);
        _f.Frames(1);
        Assert.Equal(["down", "up", "click"], pad.Events);
        // Once released, a vanished touch is also forgotten and cannot be looked up by its id.
        Assert.Null(InputSystem.Current.GetPointer(3));
    }

    [Fact]
    public void A_key_press_is_reported_in_one_frame_and_held_while_down()
    {
        var platform = new FakePlatform();
        InputSystem.Current.Platform = platform;
        platform.KeyDown = true;
        _f.Frames(1);
        Assert.True(Keyboard.WasPressed(Key.F1));
        Assert.True(Keyboard.IsDown(Key.F1));
        // KeyDown is left true, so this frame finds the key held but not newly pressed.
        _f.Frames(1);
        Assert.False(Keyboard.WasPressed(Key.F1));
        Assert.True(Keyboard.IsDown(Key.F1));
        // The fake platform reports Space as up, so the press seen in the next frame can only come
        // from this call.
        InputSystem.Current.SetSyntheticKey(Key.Space, true);
        _f.Frames(1);
        Assert.True(Keyboard.WasPressed(Key.Space));
    }

    /// <summary>
    /// The platform samples above use −1 as the mouse's id. The refusal comes from the call itself,
    /// before any frame is run.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    public void Synthetic_pointer_ids_are_refused_when_negative(int id) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SyntheticPointer.Press(Vector2.Zero, id));
}
