using System.Globalization;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// The player's sound settings: mute and volume, applied to the output (<see cref="AudioDevice.Muted"/>,
/// <see cref="AudioDevice.MasterVolume"/>) and kept in
/// the preferences ("Doubleroll.Sound.Muted" 0/1, "Doubleroll.Sound.Volume" 0–1), so they hold
/// from one run to the next. A stored value out of range or of the wrong kind reads as the
/// default (not muted, full volume). Main thread only.
/// </summary>
public static class SoundSettings
{
    public const string MutedKey = "Doubleroll.Sound.Muted";
    public const string VolumeKey = "Doubleroll.Sound.Volume";

    /// <summary>How much one volume step changes the volume.</summary>
    public const float VolumeStep = 0.1f;

    // One engine context's choice.
    private sealed class State
    {
        public bool Muted;
        public float Volume = 1f;
    }

    private static State S => EngineContext.Current.Get<State>();

    public static bool Muted
    {
        get => S.Muted;
        set
        {
            S.Muted = value;
            Preferences.SetInt(MutedKey, value ? 1 : 0);
            Apply();
            // A player's choice is written at once: a later crash or kill must not undo it.
            Preferences.Save();
        }
    }

    /// <summary>Volume of the whole game, 0 to 1 (clamped; not a number reads as 1).</summary>
    public static float Volume
    {
        get => S.Volume;
        set
        {
            S.Volume = Sanitise(value);
            Preferences.SetFloat(VolumeKey, S.Volume);
            Apply();
            Preferences.Save();
        }
    }

    /// <summary>The gain the mixer is going to (it ramps there within 10 ms): 0 when muted, else the volume.</summary>
    public static float Gain => AudioMixer.Shared.MasterGain;

    /// <summary>Reads the stored settings (at start-up, after the data folder is known) and applies them.</summary>
    public static void Load()
    {
        S.Muted = Preferences.GetInt(MutedKey, 0) == 1;
        S.Volume = Sanitise(Preferences.GetFloat(VolumeKey, 1f));
        Apply();
    }

    /// <summary>Volume up (+1) or down (−1) by one step, rounded to whole steps.</summary>
    public static void StepVolume(int direction)
    {
        float steps = MathF.Round(S.Volume / VolumeStep) + Math.Sign(direction);
        Volume = steps * VolumeStep;
    }

    /// <summary>"80 %", the volume as the player reads it.</summary>
    public static string VolumePercent => ((int)MathF.Round(S.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static float Sanitise(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static void Apply()
    {
        AudioDevice.MasterVolume = S.Volume;
        AudioDevice.Muted = S.Muted;
    }
}
