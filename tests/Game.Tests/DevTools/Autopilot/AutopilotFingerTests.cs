using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Nubrak;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The autopilot's finger reaches the game only through the input system: what it slides must
/// arrive at the steering rectangle as drag, all of it (none lost to the drag threshold or to a
/// lift and press again near an edge), sideways only, with its presses in the bottom-middle cell.
/// </summary>
public sealed class AutopilotFingerTests : IDisposable
{
    private readonly TestEngine _game = new();
    private readonly InputHandlerRect _input;
    private float _dragX, _dragY;

    public AutopilotFingerTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        _ = Doubleroll.Engine.Input.InputSystem.Current;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("Input", canvas);
        rect.AddComponent<RectTransform>().Stretch();
        _input = rect.AddComponent<InputHandlerRect>();
        canvas.AddComponent<Publisher>().Owner = this;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Publishes the input once per frame as the game controller does, and sums what it saw.</summary>
    private sealed class Publisher : Component
    {
        public AutopilotFingerTests? Owner;

        protected override void Update()
        {
            var o = Owner!;
            o._input.ManualUpdate(GameTime.DeltaTime);
            o._dragX += o._input.VminNormalizedDragDelta.X;
            o._dragY += o._input.VminNormalizedDragDelta.Y;
        }
    }

    [Theory]
    [InlineData(3f, 40)]     // a slow slide, the first 10 px held back until they pass the threshold
    [InlineData(12f, 100)]   // far more than the screen is wide: several lifts
    [InlineData(-7f, 90)]
    public void Every_slid_pixel_arrives_as_sideways_drag(float pixelsPerFrame, int frames)
    {
        var finger = new AutopilotFinger();
        var presses = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            bool wasDown = finger.IsDown;
            finger.Slide(pixelsPerFrame);
            if (!wasDown && finger.IsDown) presses.Add(finger.Position.X);
            Assert.InRange(finger.Position.X, 0f, Screen.Width);
            _game.Frames(1);
        }
        finger.Lift();
        _game.Frames(3);

        Assert.Equal(pixelsPerFrame * frames, _dragX * 540f, 0.5f);
        Assert.Equal(0f, _dragY, 1e-6f);
        Assert.All(presses, x => Assert.InRange(x, Screen.Width / 3f, Screen.Width * 2f / 3f));
        if (MathF.Abs(pixelsPerFrame * frames) > Screen.Width) Assert.True(finger.Presses >= 2);
    }

    [Fact]
    public void No_slide_no_press()
    {
        var finger = new AutopilotFinger();
        for (int i = 0; i < 10; i++)
        {
            finger.Slide(0f);
            _game.Frames(1);
        }
        Assert.False(finger.IsDown);
        Assert.Equal(0, finger.Presses);
        Assert.Equal(0f, _dragX);
    }
}
