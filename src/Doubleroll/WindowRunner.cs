using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll;

/// <summary>Runs the chosen scene in a window, with sound on the audio device.</summary>
internal static class WindowRunner
{
    public static int Run(GameLoop loop, RunOptions o)
    {
        AudioDevice.Start();
        try
        {
            SceneManager.Load(o.Scene ?? SceneCatalog.DefaultScene);
            var host = new WindowHost(new WindowHostOptions
            {
                ScreenshotPath = o.Screenshot,
                MaxFrames = o.Frames,
                FixedFrameTime = o.FrameTime,
                ScreenshotWhen = o.ScreenshotOn is { } moment ? ScreenshotMoment.Create(moment) : null,
            });
            return host.Run(loop);
        }
        finally
        {
            AudioDevice.Stop();
        }
    }
}
