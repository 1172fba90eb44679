using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

/// <summary>
/// Turns weak and strong pulses into device vibrations of fixed length and catches device
/// errors. A lazily created singleton; whether the device has a vibrator is asked once, at
/// creation. It does not look at <see cref="Enabled"/> or the player's setting: that is the
/// caller's. Main thread only.
/// </summary>
public sealed class Vibrator
{
    // One engine context's vibrator.
    private sealed class Holder
    {
        public Vibrator? Instance;
    }

    private readonly long[] androidWeak3Pattern = new long[6];

    private Vibrator() => Enabled = Vibration.HasVibrator();

    /// <summary>The singleton, created on first use.</summary>
    public static Vibrator Instance => EngineContext.Current.Get<Holder>().Instance ??= new Vibrator();

    /// <summary>The device has a vibrator (asked at creation).</summary>
    public bool Enabled { get; set; }

    /// <summary>Length of a weak pulse, ms.</summary>
    public int AndroidWeakDuration { get; set; } = 5;

    /// <summary>Length of a strong pulse, ms.</summary>
    public int AndroidStrongDuration { get; set; } = 100;

    /// <summary>Substitute for old vibrators of the other phone platform; unused here.</summary>
    public bool IosOldVibratorReplacementEnabled { get; set; }

    /// <summary>Called after a device error has been logged.</summary>
    public Action<Exception>? onError { get; set; }

    /// <summary>Unused on this platform.</summary>
    public bool iosHasOldVibrator { get; set; }

    /// <summary>The six-entry pattern buffer (unused by this platform's operations).</summary>
    internal long[] AndroidWeak3Pattern => androidWeak3Pattern;

    /// <summary>A short, weak vibration (<see cref="AndroidWeakDuration"/> ms); a failure goes to <see cref="OnError"/>.</summary>
    public void VibrateWeak()
    {
        try { Vibration.Vibrate(AndroidWeakDuration); }
        catch (Exception e) { OnError(e); }
    }

    /// <summary>A strong vibration (<see cref="AndroidStrongDuration"/> ms); a failure goes to <see cref="OnError"/>.</summary>
    public void VibrateStrong()
    {
        try { Vibration.Vibrate(AndroidStrongDuration); }
        catch (Exception e) { OnError(e); }
    }

    /// <summary>The platform's default vibration; a failure goes to <see cref="OnError"/>.</summary>
    public void VibrateDefault()
    {
        try { Vibration.Vibrate(); }
        catch (Exception e) { OnError(e); }
    }

    /// <summary>The engine's default vibration, only where the device supports vibration.</summary>
    public void VibrateEngineApi()
    {
        if (Vibration.HasVibrator()) Vibration.Vibrate();
    }

    /// <summary>Logs <paramref name="e"/> as an exception, then calls <see cref="onError"/>.</summary>
    public void OnError(Exception e)
    {
        Log.Exception(e, "Vibrator");
        onError?.Invoke(e);
    }

    /// <summary>Forgets the singleton, so the next use asks the device again (tests, the --simulate-vibrator option before start).</summary>
    internal static void ResetInstance() => EngineContext.Current.Get<Holder>().Instance = null;
}
