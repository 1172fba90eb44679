namespace Nubrak.HyperCasual;

/// <summary>The haptics the game uses; the system service implements it in front of the device.</summary>
public interface IVibrator
{
    /// <summary>The device can vibrate.</summary>
    bool HasVibrator { get; }

    /// <summary>The player's vibration setting.</summary>
    bool VibrationEnabled { get; }

    /// <summary>Stores the player's setting.</summary>
    void SetEnableVibration(bool enabled);

    /// <summary>A short pulse (5 ms), only while the setting is on.</summary>
    void VibrateWeak();

    /// <summary>A long pulse (100 ms), only while the setting is on.</summary>
    void VibrateStrong();
}
