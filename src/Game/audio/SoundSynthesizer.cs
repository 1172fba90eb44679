using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

/// <summary>
/// Makes the game's musical effects without recorded samples: each note is a phase-modulated
/// sine (see <see cref="Oscillator"/>); sixteen voices, taken strictly in turn, are mixed sample
/// by sample on the audio thread into the buffer of the <see cref="AudioSource"/> on the same
/// object. Notes are MIDI-style numbers (69 = 440 Hz), optionally bent into minor around a
/// tonic, then transposed by a fixed offset.
/// Threads: <see cref="Play(int, InstrumentType, float)"/>, <see cref="StopAll"/>, the setters and
/// properties run on the main thread; they hand note starts and master-gain changes to the
/// audio thread through a lock-free queue that the audio callback drains before each buffer, so
/// a voice is never rewritten while it is being mixed.
/// States: not started (no voices) → idle (the buffer passes through untouched) → owning the
/// buffer for good after the first note; a <see cref="StopAll"/> fade lasts until the next note.
/// </summary>
public class SoundSynthesizer : Component
{
    /// <summary>Number of voices.</summary>
    public const int VoiceCount = 16;

    /// <summary>Resource with the default presets, used when the component is configured with fewer than twelve.</summary>
    public const string DefaultInstrumentsResource = "Audio/Instruments";

    private const float FadeRateAfterStop = 4f;

    private enum CommandKind : byte { Attack, StopAll, SetVolume }

    private struct Command
    {
        public CommandKind Kind;
        public int Voice;
        public float F0, F1, D0, D1, A0, A1, Attack;
    }

    /// <summary>Serialised form of the preset resource.</summary>
    private sealed class InstrumentTable
    {
        public List<Instrument> instruments = new();
    }

    [SerializeField] private List<Instrument> instruments = new();
    private volatile float volume;
    // The voices, stored field by field so one sample of all of them is computed with vector
    // instructions (see OscillatorBank); null until start.
    private OscillatorBank? oscillators;
    private float deltaTime;
    private volatile bool oncePlayed;
    private int nextOscillatorIndex;
    private int noteOffset;
    private int tonic = 60;
    private bool toMinor;
    private float volumeDecay;

    private readonly SpscQueue<Command> commands = new(1024);
    // One block of voice sums (audio thread); longer buffers are done in pieces of this size.
    private readonly float[] blockSums = new float[1024];
    private AudioFilterCallback? callback;
    private int droppedNotes;

    /// <summary>Master gain of the mix, as the audio thread last left it. 1 after start and after every note.</summary>
    public float Volume
    {
        get => volume;
        set => Post(new Command { Kind = CommandKind.SetVolume, A0 = float.IsFinite(value) ? value : 0f });
    }

    /// <summary>Notes are bent into minor around the tonic.</summary>
    public bool IsMinor => toMinor;

    internal int NoteOffset => noteOffset;
    internal int Tonic => tonic;
    internal int NextOscillatorIndex => nextOscillatorIndex;
    internal bool OncePlayed => oncePlayed;
    internal float VolumeDecay => volumeDecay;
    internal IReadOnlyList<Instrument> Instruments => instruments;
    /// <summary>A copy of the voices (audio thread's state; for tests, while nothing renders).</summary>
    internal Oscillator[] Oscillators => oscillators is null ? [] : Enumerable.Range(0, oscillators.Count).Select(oscillators.Get).ToArray();

    /// <inheritdoc/>
    protected override void Awake()
    {
        volume = 1f;
        deltaTime = 1f / AudioDevice.SampleRate;
        oscillators = new OscillatorBank(VoiceCount);
        if (instruments.Count < 12)
        {
            var loaded = LoadInstruments(DefaultInstrumentsResource);
            if (loaded.Count >= 12) instruments = loaded;
            else Log.Warning($"SoundSynthesizer: {instruments.Count} instruments configured and none usable in \"{DefaultInstrumentsResource}\"");
        }
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        callback = OnAudioFilterRead;
        source.Filter = callback;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The source may outlive this component; it must stop calling into it.
        var source = EngineObject.IsAlive(SceneObject) ? GetComponent<AudioSource>() : null;
        if (source is not null && source.Filter == callback) source.Filter = null;
    }

    /// <summary>Reads presets from a JSON text resource with one member "instruments"; an empty list when missing or bad (logged).</summary>
    public static List<Instrument> LoadInstruments(string resourcePath)
    {
        var text = Resources.Load<TextResource>(resourcePath);
        if (text is null) return new List<Instrument>();
        try
        {
            return JsonRecord.FromJson<InstrumentTable>(text.Text).instruments ?? new List<Instrument>();
        }
        catch (JsonRecordException e)
        {
            Log.Error($"SoundSynthesizer: {resourcePath}: {e.Message}");
            return new List<Instrument>();
        }
    }

    /// <summary>Plays a note with a preset.</summary>
    /// <param name="noteNumber">MIDI-style number, 69 = 440 Hz.</param>
    /// <param name="instrument">The preset whose envelope and timbre the note gets.</param>
    /// <param name="amp">Starting amplitude (the mix has no limiter: keep the sum of ringing notes near 1).</param>
    /// <remarks>
    /// The game's sounds call this from contacts and triggers: a preset missing from the content
    /// ("Audio/Instruments" absent or short) plays nothing and is logged once, rather than failing
    /// the contact that wins or merges.
    /// </remarks>
    public void Play(int noteNumber, InstrumentType instrument, float amp)
    {
        if ((uint)instrument >= (uint)instruments.Count)
        {
            if (!missingPresetLogged)
            {
                missingPresetLogged = true;
                Log.Error($"SoundSynthesizer: no preset {instrument} ({instruments.Count} loaded from \"{DefaultInstrumentsResource}\"); its notes are not played");
            }
            return;
        }
        Play(noteNumber, (int)instrument, amp);
    }

    private bool missingPresetLogged;

    /// <summary>Plays a note with the preset at <paramref name="instrumentIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such preset; no voice is touched.</exception>
    public void Play(int noteNumber, int instrumentIndex, float amp)
    {
        int n = toMinor ? ToMinor(noteNumber, tonic) : noteNumber;
        PlayInternal(GetFrequency(n + noteOffset), instrumentIndex, amp);
    }

    /// <summary>Plays a note of <paramref name="frequency"/> Hz with the preset at <paramref name="instrumentIndex"/>.</summary>
    public void PlayInternal(float frequency, int instrumentIndex, float amp)
    {
        if ((uint)instrumentIndex >= (uint)instruments.Count)
            throw new ArgumentOutOfRangeException(nameof(instrumentIndex), instrumentIndex, $"the synthesizer has {instruments.Count} instruments");
        oncePlayed = true;
        var i = instruments[instrumentIndex];
        Play(frequency, frequency * i.modFreqMultiplier, i.attn, i.modAttn, amp, i.modAmp, i.attackDuration);
    }

    /// <summary>
    /// Starts a raw note on the next voice in turn (the seventeenth note replaces the first,
    /// sounding or not) and restores the master gain to 1, ending a <see cref="StopAll"/> fade.
    /// </summary>
    /// <param name="f0">Carrier frequency, Hz.</param>
    /// <param name="f1">Modulator frequency, Hz.</param>
    /// <param name="d0">Carrier decay rate, per second.</param>
    /// <param name="d1">Modulator damping, per second.</param>
    /// <param name="a0">Starting amplitude.</param>
    /// <param name="a1">Peak phase deviation, radians.</param>
    /// <param name="attackDuration">Seconds of linear fade-in.</param>
    public void Play(float f0, float f1, float d0, float d1, float a0, float a1, float attackDuration)
    {
        if (oscillators is null)
        {
            Log.Warning("SoundSynthesizer: note played before the synthesizer was activated");
            return;
        }
        if (!float.IsFinite(f0) || !float.IsFinite(f1) || !float.IsFinite(d0) || !float.IsFinite(d1) || !float.IsFinite(a0) || !float.IsFinite(a1) || !float.IsFinite(attackDuration))
            return;
        // The modulator's Euler step diverges (and the output turns to NaN) once 2π·f1·dt reaches 2;
        // a modulator above 30 % of the sample rate is held there.
        float f1Max = 0.3f / deltaTime;
        // A raw note is a note too: without this it would stay unheard until a preset note came.
        oncePlayed = true;
        if (nextOscillatorIndex >= oscillators.Count) nextOscillatorIndex = 0;
        Post(new Command
        {
            Kind = CommandKind.Attack,
            Voice = nextOscillatorIndex,
            F0 = f0,
            F1 = Math.Clamp(f1, -f1Max, f1Max),
            D0 = d0,
            D1 = d1,
            A0 = a0,
            A1 = a1,
            Attack = attackDuration,
        });
        nextOscillatorIndex++;
    }

    /// <summary>440 × 2^((noteNumber − 69) ÷ 12) Hz.</summary>
    public static float GetFrequency(int noteNumber) => 440f * MathF.Pow(2f, (noteNumber - 69) / 12f);

    /// <summary>
    /// The minor colour: a note a major third (4) or a major seventh (11) above the tonic is
    /// lowered by a semitone. Notes below the tonic are judged by their pitch class; notes more
    /// than eleven semitones above it keep their full interval and stay.
    /// </summary>
    internal static int ToMinor(int noteNumber, int tonic)
    {
        int r;
        if (noteNumber > tonic)
        {
            r = noteNumber - tonic;
        }
        else
        {
            int octaves = (tonic - noteNumber + 11) / 12;
            r = noteNumber + 12 * octaves - tonic;
        }
        return r is 4 or 11 ? noteNumber - 1 : noteNumber;
    }

    /// <summary>Appends a preset with an empty name and returns its index.</summary>
    public int RegisterInstrument(float modFreqMultiplier, float attn, float modAttn, float modAmp, float attackDuration)
    {
        instruments.Add(new Instrument("", modFreqMultiplier, attn, modAttn, modAmp, attackDuration));
        return instruments.Count - 1;
    }

    /// <summary>Fades the master gain out as e^(−4·t) (37 % after 0.25 s) until the next note. Voices are not touched.</summary>
    public void StopAll() => Post(new Command { Kind = CommandKind.StopAll });

    /// <summary>Semitones added to every note after the minor mapping.</summary>
    public void SetNoteOffset(int value) => noteOffset = value;

    /// <summary>The tonic (note number) and the minor switch for notes started from now on.</summary>
    public void SetTonality(int tonic, bool toMinor)
    {
        this.tonic = tonic;
        this.toMinor = toMinor;
    }

    private void Post(in Command c)
    {
        if (!commands.TryEnqueue(c)) Interlocked.Increment(ref droppedNotes);
    }

    /// <summary>
    /// Advances every voice by one sample and returns the mixed, master-scaled sample (audio
    /// thread). There is no limiter: the mixer receives the raw sum (its lanes are added
    /// pairwise rather than strictly in voice order, which differs only in rounding).
    /// </summary>
    public float UpdateOsccilators()
    {
        if (oscillators is null) return 0f;
        float dt = deltaTime;
        float sum = oscillators.Update(dt);
        float v = volume;
        float result = sum * v;
        v *= 1f - dt * volumeDecay;
        volume = MathF.Abs(v) < 1e-30f ? 0f : v;
        return result;
    }

    /// <summary>
    /// The audio callback (audio thread): applies the queued note starts, then, once a note has
    /// been played, writes one synthesized value into every channel of each whole frame of
    /// <paramref name="data"/>. Samples after the last whole frame, and the whole buffer before the
    /// first note, are left as they were.
    /// </summary>
    internal void OnAudioFilterRead(Span<float> data, int channels)
    {
        Drain();
        var osc = oscillators;
        if (!oncePlayed || channels < 1 || osc is null) return;
        int frames = data.Length / channels;
        if (frames < 1) return;
        float dt = deltaTime;
        float v = volume;
        float decay = 1f - dt * volumeDecay;
        int k = 0;
        for (int done = 0; done < frames; done += blockSums.Length)
        {
            var sums = blockSums.AsSpan(0, Math.Min(blockSums.Length, frames - done));
            osc.Render(sums, dt);
            for (int f = 0; f < sums.Length; f++)
            {
                float x = sums[f] * v;
                v *= decay;
                for (int c = 0; c < channels; c++) data[k++] = x;
            }
        }
        volume = MathF.Abs(v) < 1e-30f ? 0f : v;
    }

    private void Drain()
    {
        while (commands.TryDequeue(out var c))
        {
            switch (c.Kind)
            {
                case CommandKind.Attack:
                    volume = 1f;
                    volumeDecay = 0f;
                    oscillators!.Attack(c.Voice, c.F0, c.F1, c.D0, c.D1, c.A0, c.A1, c.Attack);
                    break;
                case CommandKind.StopAll:
                    volumeDecay = FadeRateAfterStop;
                    break;
                case CommandKind.SetVolume:
                    volume = c.A0;
                    break;
            }
        }
    }
}
