using System.Globalization;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// The player's sound settings: mute and volume, applied to the output (<see cref="AudioDevice.Muted"/>,
/// <see cref="AudioDevice.MasterVolume"/>) and kept in
/// the preferences (<see cref="KeyPrefix"/> + "Muted" 0/1, + "Volume" 0–1), so they hold
/// from one run to the next. A stored value out of range or of the wrong kind reads as the
/// default (not muted, full volume). Main thread only.
/// </summary>
public static class SoundSettings
{
    private static string s_keyPrefix = DefaultKeyPrefix;

    /// <summary>The keys' start when the program names none.</summary>
    public const string DefaultKeyPrefix = "Sound.";

    /// <summary>
    /// The start of the sound settings' preference keys, given by the program before
    /// <see cref="Load"/>. A program keeps its prefix from one version to the next: the keys are
    /// where the player's choice is stored.
    /// </summary>
    public static string KeyPrefix
    {
        get => s_keyPrefix;
        set => s_keyPrefix = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Key of the mute state (0 or 1).</summary>
    public static string MutedKey => s_keyPrefix + "Muted";
    /// <summary>Key of the volume (0 to 1).</summary>
    public static string VolumeKey => s_keyPrefix + "Volume";

    /// <summary>How much one volume step changes the volume.</summary>
    public const float VolumeStep = 0.1f;

    // One engine context's choice.
    private sealed class State
    {
        public bool Muted;
        public float Volume = 1f;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Whether the player turned the sound off; setting it applies at once and saves the preferences.</summary>
    public static bool Muted
    {
        get => S.Muted;
        set
        {
            S.Muted = value;
            Preferences.SetInt(MutedKey, value ? 1 : 0);
            Apply();
            // A player's choice is written at once (on a worker, so the key press does not stall a
            // frame): a later crash or kill must not undo it.
            Preferences.SaveInBackground();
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
            Preferences.SaveInBackground();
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
