using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// Averages the frame rate over a stretch of frames as a geometric mean (the mean of the log frame
/// times), which a few long hitches move less than an arithmetic mean of rates does, and calls
/// <c>onLow</c> or <c>onHigh</c> with the average when it leaves [lowThreshold, highThreshold].
/// The owner calls <see cref="ManualUpdate()"/> once per frame. Main thread only.
/// </summary>
public sealed class FrameRateWatcher
{
    private readonly Action<float>? onLow;
    private readonly Action<float>? onHigh;
    private readonly float lowThreshold;
    private readonly float highThreshold;
    private float logDeltaTimeSum;
    private float deltaTimeFrames;
    private int checkFrameTimer;

    /// <param name="lowThreshold">Frames per second below which <paramref name="onLow"/> is called.</param>
    /// <param name="onLow">Called with the measured frame rate when it is below the low threshold; null for nothing.</param>
    /// <param name="highThreshold">Frames per second above which <paramref name="onHigh"/> is called.</param>
    /// <param name="onHigh">Called with the measured frame rate when it is above the high threshold; null for nothing.</param>
    public FrameRateWatcher(float lowThreshold, Action<float>? onLow, float highThreshold, Action<float>? onHigh)
    {
        this.lowThreshold = lowThreshold;
        this.onLow = onLow;
        this.highThreshold = highThreshold;
        this.onHigh = onHigh;
    }

    /// <summary>Counts this frame's scaled delta time; checks when a requested delay runs out (the very first call checks at once).</summary>
    public void ManualUpdate() => ManualUpdate(GameTime.DeltaTime);

    /// <summary>Counts a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void ManualUpdate(float deltaTime)
    {
        // A frame without time (paused game, zero time scale) says nothing about the frame rate;
        // its log would be −∞ and the mean an infinite rate, so it is left out of the mean.
        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            logDeltaTimeSum += MathF.Log(deltaTime);
            deltaTimeFrames += 1f;
        }
        if (checkFrameTimer == int.MaxValue) return; // no check pending
        checkFrameTimer--;
        if (checkFrameTimer <= 0) CheckImmediately();
    }

    /// <summary>Asks for a check after <paramref name="delayFrames"/> more frames; 0 or less checks now.</summary>
    public void Check(int delayFrames)
    {
        if (delayFrames <= 0)
        {
            CheckImmediately();
            return;
        }
        checkFrameTimer = delayFrames;
    }

    /// <summary>Evaluates the mean since the last check, calls at most one callback, and starts a new stretch.</summary>
    public void CheckImmediately()
    {
        if (deltaTimeFrames > 0f)
        {
            float fps = 1f / MathF.Exp(logDeltaTimeSum / deltaTimeFrames);
            if (fps < lowThreshold) onLow?.Invoke(fps);
            else if (fps > highThreshold) onHigh?.Invoke(fps);
        }
        logDeltaTimeSum = 0f;
        deltaTimeFrames = 0f;
        checkFrameTimer = int.MaxValue;
    }
}
