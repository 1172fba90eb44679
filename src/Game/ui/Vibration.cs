using Doubleroll.Sdk.Haptics;

/// <summary>
/// Static calls into the device's vibrator service. On a phone it is the platform's vibrator; on
/// the desktop it is the local stand-in, which has no device (every call does nothing and
/// <see cref="HasVibrator"/> is false) unless a vibrator is simulated.
/// </summary>
public static class Vibration
{
    /// <summary>The platform's default vibration.</summary>
    public static void Vibrate() => DeviceVibrator.VibrateDefault();

    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(long milliseconds) => DeviceVibrator.Vibrate(milliseconds);

    /// <summary>Vibrates a pattern of off/on lengths in milliseconds, repeating from <paramref name="repeat"/> (−1: once).</summary>
    public static void Vibrate(long[] pattern, int repeat) => DeviceVibrator.Vibrate(pattern, repeat);

    /// <summary>Stops the vibration under way.</summary>
    public static void Cancel() => DeviceVibrator.Cancel();

    /// <summary>The device has a vibrator.</summary>
    public static bool HasVibrator() => DeviceVibrator.HasVibrator;

    /// <summary>The app runs on a phone platform.</summary>
    public static bool IsOnMobile() => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    // Haptic styles of the other phone platform; nothing here.
    /// <summary>Nothing: a haptic style of another phone platform.</summary>
    public static void VibratePop() { }
    /// <summary>Nothing: a haptic style of another phone platform.</summary>
    public static void VibratePeek() { }
    /// <summary>Nothing: a haptic style of another phone platform.</summary>
    public static void VibrateNope() { }
    /// <summary>Nothing: a haptic style of another phone platform.</summary>
    public static void VibrateOldShort() { }
}
