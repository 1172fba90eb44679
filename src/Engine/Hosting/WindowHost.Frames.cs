using System.Diagnostics;
using Doubleroll.Engine.Imaging;
using Doubleroll.Engine.Rendering;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>
    /// The frame loop: each frame runs the game for the measured (or fixed) frame time, draws the
    /// scene and the UI, takes the screenshot and the captures when due, and waits out the rest of
    /// the frame. A minimised (or, once focused, unfocused) window pauses the game and runs no
    /// frames. Returns 0, or 1 when the screenshot could not be written.
    /// </summary>
    private int RunFrames(GameLoop loop, FrameTimes times)
    {
        int exitCode = 0;
        // Focus loss suspends like minimising, but only once the window has had focus: a
        // virtual display without a window manager never gives it, and the game must still run there.
        bool everFocused = false;
        long framesSinceResume = long.MaxValue;
        // A screenshot needs a last frame: without a frame count, take it after a few frames.
        long max = _options.MaxFrames ?? (_options.ScreenshotPath is null || _options.ScreenshotWhen is not null ? long.MaxValue : WindowHostOptions.ScreenshotFrames);
        long previousStart = 0;
        bool away = false;
        while (FramesRun < max && !Raylib.WindowShouldClose() && !Application.QuitRequested && loop.Runtime.StopExitCode is null)
        {
            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            if (Raylib.IsWindowMinimized() || (everFocused && !focused && _options.MaxFrames is null))
            {
                loop.SetWindowPaused(true);
                Raylib.WaitTime(0.05);
                Raylib.PollInputEvents();
                // The time away is no frame's: the next frame starts the count again.
                previousStart = 0;
                away = true;
                continue;
            }
            loop.SetWindowPaused(false);
            if (away) { away = false; framesSinceResume = 0; }
            // A target of 0 or less runs as fast as the frames go (no wait), timed as if at 60.
            int target = GameTime.TargetFrameRate;
            int fps = target > 0 ? target : 60;
            UpdateScreen();

            long start = Stopwatch.GetTimestamp();
            times.FrameStarts(start);
            double interval = previousStart == 0 ? 1.0 / fps : (start - previousStart) / FrameTimes.Ticks;
            float dt = FrameDelta(_options.FixedFrameTime, FramesRun, framesSinceResume, (float)interval, fps);
            if (framesSinceResume < long.MaxValue) framesSinceResume++;
            previousStart = start;
            // A replay played faster runs several frames of the game for one drawn.
            int frames = Math.Max(1, _options.FramesPerDraw?.Invoke() ?? 1);
            for (int k = 0; k < frames; k++) loop.Frame(_options.FrameTimeSource?.Invoke() ?? dt);
            // Whatever text the scenes hold (shown later or not) goes into the glyph sheet now.
            if (times.StartingUp) UI.Text.PrepareSceneTexts();
            HandleWindowKeys();

            Raylib.BeginDrawing();
            SceneRenderer.RenderFrame(Screen.Width, Screen.Height, times.StartingUp ? int.MaxValue : 1);
            FramesRun++;
            _options.AfterDraw?.Invoke(FramesRun);
            if (ScreenCapture.HasRequests) DeliverCapture();
            bool due = FramesRun == max || (_options.ScreenshotWhen?.Invoke() ?? false);
            if (due && _options.ScreenshotPath is { } shot)
            {
                if (!WriteScreenshot(shot)) exitCode = 1;
                max = FramesRun;
            }
            // After the screenshot and captures: they show the game, not the card.
            if (times.StartingUp) DrawLoadingCard();
            _overlay.Draw();
            Raylib.EndDrawing();

            double work = times.FrameEnds(this, start, StartupEnds(FramesRun, loop.FixedStepCount) && times.StartingUp);
            _overlay.Add((float)(work * 1000.0), interval, interval > 0 ? 1.0 / interval : 0);
            if (target > 0 && work < 1.0 / target) Raylib.WaitTime(1.0 / target - work);
        }
        return exitCode;
    }
}
