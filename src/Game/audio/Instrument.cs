using System.Runtime.InteropServices;

/// <summary>
/// A synthesizer preset: a sine carrier whose phase is pushed by a damped spring-like modulator.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Instrument
{
    /// <summary>Label for editing; the sound does not depend on it.</summary>
    public string name;
    /// <summary>Modulator frequency ÷ carrier frequency.</summary>
    public float modFreqMultiplier;
    /// <summary>Carrier amplitude decay rate, per second (amplitude falls roughly as e^(−attn·t)).</summary>
    public float attn;
    /// <summary>Damping coefficient of the modulator, per second.</summary>
    public float modAttn;
    /// <summary>Initial displacement of the modulator: the peak phase deviation, radians.</summary>
    public float modAmp;
    /// <summary>Length of the linear fade-in at the start of a note, seconds.</summary>
    public float attackDuration;

    /// <summary>A preset of these parameters (see the fields for their units).</summary>
    public Instrument(string name, float modFreqMultiplier, float attn, float modAttn, float modAmp, float attackDuration)
    {
        this.name = name;
        this.modFreqMultiplier = modFreqMultiplier;
        this.attn = attn;
        this.modAttn = modAttn;
        this.modAmp = modAmp;
        this.attackDuration = attackDuration;
    }
}
