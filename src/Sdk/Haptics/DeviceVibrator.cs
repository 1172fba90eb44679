using Doubleroll.Engine;

namespace Doubleroll.Sdk.Haptics;

/// <summary>
/// The device's vibrator. A desktop has none: every call does nothing and
/// <see cref="HasVibrator"/> is false, unless <see cref="Simulated"/> is set (the
/// --simulate-vibrator option, or <see cref="SdkSettings.vibratorSimulated"/>), which reports a
/// vibrator and shows each pulse on screen for its length (at least 60 ms, so weak pulses are
/// visible). Main thread only.
/// </summary>
public static class DeviceVibrator
{
    // One engine context's device.
    private sealed class State
    {
        public bool? Simulated;
        public int PulseCount;
        public long LastPulseMilliseconds;
        public double PulseEndsAt = double.NegativeInfinity;
        public Action<long>? Pulsed;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Report a vibrator and show pulses; defaults to the settings' value.</summary>
    public static bool Simulated
    {
        get => S.Simulated ?? SdkSettings.Current.vibratorSimulated;
        set => S.Simulated = value;
    }

    /// <summary>True when the device can vibrate (only the simulated one can).</summary>
    public static bool HasVibrator => Simulated;

    /// <summary>Pulses made since start (simulated device only).</summary>
    public static int PulseCount { get => S.PulseCount; private set => S.PulseCount = value; }

    /// <summary>Length of the last pulse in milliseconds.</summary>
    public static long LastPulseMilliseconds { get => S.LastPulseMilliseconds; private set => S.LastPulseMilliseconds = value; }

    /// <summary>Real time (unscaled seconds) at which the current pulse ends on screen.</summary>
    public static double PulseEndsAt { get => S.PulseEndsAt; private set => S.PulseEndsAt = value; }

    /// <summary>Raised for each pulse with its length in milliseconds.</summary>
    public static event Action<long>? Pulsed
    {
        add => S.Pulsed += value;
        remove => S.Pulsed -= value;
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/>; ignored without a (simulated) device or for a length ≤ 0.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (!Simulated || milliseconds <= 0) return;
        PulseCount++;
        LastPulseMilliseconds = milliseconds;
        PulseEndsAt = GameTime.UnscaledTime + Math.Max(milliseconds, 60) / 1000.0;
        Overlay.SdkOverlay.Ensure();
        S.Pulsed?.Invoke(milliseconds);
    }

    /// <summary>Vibrates a pattern of off/on lengths in milliseconds; <paramref name="repeat"/> ≥ 0 is not simulated (one pass).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The vibrator service's call shape; repeating is not simulated (one pass).")]
    public static void Vibrate(long[]? pattern, int repeat)
    {
        if (pattern is null) return;
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2) on += Math.Max(0, pattern[i]);
        Vibrate(on);
    }

    /// <summary>The platform's default vibration (400 ms).</summary>
    public static void VibrateDefault() => Vibrate(400);

    /// <summary>Ends the pulse under way at once.</summary>
    public static void Cancel() => PulseEndsAt = double.NegativeInfinity;
}
