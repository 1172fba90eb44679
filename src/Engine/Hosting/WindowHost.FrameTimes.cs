using System.Diagnostics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>
    /// The run's clock for the frame-time report: the start-up (from opening the window to the end
    /// of the frame that ended it, <see cref="StartupEnds"/>) apart from the frames of play, whose
    /// work goes to <see cref="WindowHostOptions.Stats"/>, and what the frames of play still had to
    /// load or compile (logged at the end).
    /// </summary>
    private sealed class FrameTimes(long runStart)
    {
        public static readonly double Ticks = Stopwatch.Frequency;

        private long _firstStart, _lastEnd;
        private int _texturesAtStart, _variantsAtStart, _atlasBuildsAtStart;

        /// <summary>Still in the start-up frames.</summary>
        public bool StartingUp { get; private set; } = true;

        /// <summary>A frame starts at <paramref name="start"/> (timestamp).</summary>
        public void FrameStarts(long start)
        {
            if (!StartingUp && _firstStart == 0) _firstStart = start;
        }

        /// <summary>The frame begun at <paramref name="start"/> has ended; returns its work in seconds.</summary>
        public double FrameEnds(WindowHost host, long start, bool startupEnds)
        {
            // Start-up leaves the level and the code it compiled as young objects: a collection
            // now, behind the loading card, spares a frame of play a 10 ms pause promoting them.
            if (startupEnds) GC.Collect();
            _lastEnd = Stopwatch.GetTimestamp();
            double work = (_lastEnd - start) / Ticks;
            if (startupEnds)
            {
                StartingUp = false;
                host.StartupFrames = host.FramesRun;
                host.StartupSeconds = (_lastEnd - runStart) / Ticks;
                Log.Message($"start-up {host.StartupSeconds * 1000.0:F0} ms ({host.StartupFrames} frames)");
                _texturesAtStart = GpuResources.TextureLoads;
                _variantsAtStart = SceneRenderer.ShaderVariantsCompiled;
                _atlasBuildsAtStart = FontAtlas.Shared.BuildCount;
            }
            else if (!StartingUp)
            {
                host._options.Stats?.Add((float)(work * 1000.0));
            }
            return work;
        }

        /// <summary>The run has ended: the start-up's figures and the wall time go to the report.</summary>
        public void Finish(WindowHost host)
        {
            if (!StartingUp)
            {
                // Each is a file read, a shader compiled or a glyph sheet rebuilt inside a frame of play.
                Log.Message($"after start-up: {GpuResources.TextureLoads - _texturesAtStart} textures loaded, {SceneRenderer.ShaderVariantsCompiled - _variantsAtStart} shader variants compiled, font atlas rebuilt {FontAtlas.Shared.BuildCount - _atlasBuildsAtStart} times");
            }
            else
            {
                // The run ended inside start-up: all of it was start-up.
                host.StartupFrames = host.FramesRun;
                host.StartupSeconds = ((host.FramesRun > 0 ? _lastEnd : Stopwatch.GetTimestamp()) - runStart) / Ticks;
            }
            if (host._options.Stats is { } stats)
            {
                if (_firstStart != 0) stats.WallSeconds = (_lastEnd - _firstStart) / Ticks;
                stats.StartupMs = host.StartupSeconds * 1000.0;
                stats.StartupFrames = (int)host.StartupFrames;
            }
        }
    }
}
