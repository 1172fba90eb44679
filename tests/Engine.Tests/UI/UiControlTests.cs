/*
 * Exercises pointer delivery, buttons, toggles and listener lists on a 540 × 960 screen with one
 * shared canvas made before each test. Most tests place graphics in canvas units, tap in screen
 * pixels and run a few frames, then look at recorded events or counters. Others call the
 * raycaster, the button or the event directly, where no frames are needed. Log entries collected
 * by the test engine show that a bad binding or a throwing listener is reported rather than
 * stopping the rest.
 */
using System.Numerics;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Tests.UI;

/// <summary>
/// UI controls driven by synthetic pointers through the real input path: hit order (topmost first),
/// buttons, toggles with and without notification.
/// </summary>
public sealed class UiControlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the test engine exists before the
    /// screen size is set and the canvas is made.
    /// </summary>
    private readonly TestEngine _f = new();
    private readonly SceneObject _canvasObj;

    public UiControlTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        _canvasObj = new SceneObject("Canvas");
        _canvasObj.AddComponent<Canvas>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Handles all three pointer events and keeps them in arrival order, so a test can check the
    /// sequence as well as the receiver.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// Anchoring at (0, 0) with a central pivot makes the position the graphic's centre, measured
    /// from the parent's origin corner. A 400-wide graphic centred on 540 spans 340 to 740 canvas
    /// units, or 170 to 370 pixels.
    /// </summary>
    private T Add<T>(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) where T : Graphic, new()
    {
        var obj = new SceneObject(name, parent ?? _canvasObj);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        return obj.AddComponent<T>();
    }

    private void Tap(Vector2 screen)
    {
        SyntheticPointer.Tap(screen);
        // The tap is only acted on as frames run, so these must pass before a test reads its
        // results.
        _f.Frames(3);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_raycast_off_lets_it_through()
    {
        // Canvas units are twice the pixels here (1080 wide on a 540 window).
        var back = Add<Image>("Back", new Vector2(540, 960), new Vector2(400, 400));
        var front = Add<Image>("Front", new Vector2(540, 960), new Vector2(200, 200));
        var backRec = back.SceneObject.AddComponent<Recorder>();
        var frontRec = front.SceneObject.AddComponent<Recorder>();

        // Pixel (270, 480) is canvas (540, 960), the centre of both images; the front one wins
        // because it was added later under the same parent.
        Tap(new Vector2(270, 480));
        Assert.Equal(["down", "up", "click"], frontRec.Events);
        Assert.Empty(backRec.Events);

        // 350 pixels is 700 canvas units: past the front's edge at 640, short of the back's at
        // 740.
        Tap(new Vector2(350, 480)); // outside the front, inside the back
        Assert.Equal(["down", "up", "click"], backRec.Events);

        front.RaycastTarget = false;
        backRec.Events.Clear();
        Tap(new Vector2(270, 480));
        Assert.Equal(["down", "up", "click"], backRec.Events);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_first_even_when_made_earlier()
    {
        var overlayObj = new SceneObject("Overlay");
        overlayObj.AddComponent<Canvas>().SortingOrder = 10;
        var low = Add<Image>("Low", new Vector2(540, 960), new Vector2(300, 300));
        var high = Add<Image>("High", new Vector2(540, 960), new Vector2(300, 300), overlayObj);
        // Moves the older canvas behind the overlay in sibling order, which on its own would draw
        // and hit it last; the sorting order of 10 has to outweigh that.
        _canvasObj.Transform.SetSiblingIndex(99);
        var hits = new List<PointerHit>();
        UiRaycaster.Raycast(new Vector2(270, 480), hits);
        // The raycast reports both graphics under the point, topmost first, not just the winner.
        Assert.Equal([high.SceneObject, low.SceneObject], hits.Select(h => h.Object!));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        var button = Add<Image>("Button", new Vector2(540, 960), new Vector2(400, 200));
        var b = button.SceneObject.AddComponent<Button>();
        // A child's position counts from its parent's corner, so (200, 100) is the middle of the
        // 400 × 200 button and the caption covers the tapped point.
        var caption = Add<Text>("Caption", new Vector2(200, 100), new Vector2(300, 100), button.SceneObject);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Tap(new Vector2(270, 480)); // on the caption, which has no handler
        Assert.Equal(1, clicks);
        Assert.NotNull(caption);
    }

    [Fact]
    public void A_button_clicks_only_when_interactable_and_released_over_it()
    {
        var img = Add<Image>("Button", new Vector2(540, 960), new Vector2(400, 200));
        var b = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks);

        // Pressed on it, released elsewhere: no click.
        SyntheticPointer.Press(new Vector2(270, 480));
        // The release comes one 60 Hz frame after the press, at canvas (40, 40), well outside the
        // button's 340 to 740 span.
        SyntheticPointer.Release(new Vector2(20, 20), delay: 1f / 60f);
        _f.Frames(3);
        Assert.Equal(1, clicks);

        b.Interactable = false;
        Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        // Disabling also shows: the image on the button's own object takes the disabled tint.
        Assert.Equal(b.DisabledTint, img.Tint);
    }

    public sealed class Target : Component
    {
        public int Calls;
        public void OnClickAccept() => Calls++;
    }

    [Fact]
    public void Template_style_bindings_run_before_code_listeners_and_a_bad_name_is_logged()
    {
        var img = Add<Image>("Button", new Vector2(540, 960), new Vector2(400, 200));
        var b = img.SceneObject.AddComponent<Button>();
        var target = _canvasObj.AddComponent<Target>();
        var order = new List<string>();
        // The method is bound by its name as text, so renaming it without nameof would only show
        // up as a logged error.
        b.AddPersistentListener(target, nameof(Target.OnClickAccept));
        b.AddPersistentListener(target, "NoSuchMethod");
        // Reads the call count at the moment it runs: 1 means the named binding has already fired,
        // 0 would record "before".
        b.OnClick.AddListener(() => order.Add(target.Calls == 1 ? "after" : "before"));
        b.Click();
        Assert.Equal(1, target.Calls);
        Assert.Equal(["after"], order);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Toggle_flips_on_click_and_notifies_unless_told_not_to()
    {
        var img = Add<Image>("Toggle", new Vector2(540, 960), new Vector2(200, 200));
        var check = Add<Image>("Check", new Vector2(100, 100), new Vector2(100, 100), img.SceneObject);
        var t = img.SceneObject.AddComponent<Toggle>();
        t.Graphic = check;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        // No frame has run yet, so the check mark must follow the off state as soon as the
        // components are set up.
        Assert.False(check.Enabled);

        Tap(new Vector2(270, 480));
        Assert.True(t.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal([true], seen);

        // The state and the check mark change, but the list of notifications keeps its single
        // entry.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal([true], seen);

        t.IsOn = true;
        t.IsOn = true; // no change, no notification
        // Two assignments add one entry, since the second leaves the value as it was.
        Assert.Equal([true, true], seen);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var e = new UiEvent();
        int ran = 0;
        e.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so it counts only if the invocation carries on past
        // the exception.
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Exception && l.Text.Contains("boom"));
    }
}
