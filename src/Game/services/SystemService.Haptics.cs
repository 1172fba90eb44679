namespace Nubrak.HyperCasual;

public sealed partial class SystemService : IVibrator
{
    /// <summary>The device can vibrate (the vibrator singleton's flag).</summary>
    public bool HasVibrator => global::Nubrak.HyperCasual.Vibrator.Instance.Enabled;

    /// <summary>This service as the game's vibrator.</summary>
    public IVibrator Vibrator => this;

    /// <summary>A weak pulse, only while the player's setting is on.</summary>
    public void VibrateWeak()
    {
        if (saveData is { vibrationEnabled: true }) global::Nubrak.HyperCasual.Vibrator.Instance.VibrateWeak();
    }

    /// <summary>A strong pulse, only while the player's setting is on.</summary>
    public void VibrateStrong()
    {
        if (saveData is { vibrationEnabled: true }) global::Nubrak.HyperCasual.Vibrator.Instance.VibrateStrong();
    }
}
