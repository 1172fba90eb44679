using System.Globalization;
using System.Numerics;

// The merge and knock sounds. The sound-effect version (SeVersion) picks the family: recorded
// clips from 22 on and for 12 … 17, synthesized notes for 18 … 21, one plain clip for 6 … 11,
// silence below 6. Clip names are built once, so a knock allocates nothing.
public abstract partial class Ball
{
    private const string MergeClip = "ForNative/Pop (6)";
    private const string CollideClip = "ForNative/Pop (4)";

    private static readonly string[] mergeSoundPostfixes = ["_m5", "_m4", "_m3", "_m2", "_m1", "", "_p1", "_p2", "_p3", "_p4"];

    private static readonly string[] s_mergeNames = BuildMergeNames();
    private static readonly string[] s_collideNames = BuildCollideNames();

    private static readonly int[] s_mergeNotes = [60, 64, 62, 67, 64, 67, 65, 69, 67, 72, 69, 72, 71, 74, 72, 76, 74, 79, 76, 84];
    private static readonly int[] s_collisionNotes = [67, 69, 71, 72, 74, 76, 78, 79, 81, 86];

    private static string[] BuildMergeNames()
    {
        var names = new string[mergeSoundPostfixes.Length];
        for (int i = 0; i < names.Length; i++) names[i] = MergeClip + mergeSoundPostfixes[i];
        return names;
    }

    private static string[] BuildCollideNames()
    {
        var names = new string[21];
        for (int c = 0; c <= 20; c++) names[c] = GenerateCollideSoundName(c);
        return names;
    }

    private static string GenerateCollideSoundName(int c) =>
        c < 10 ? string.Format(CultureInfo.InvariantCulture, "{0}_p{1}", CollideClip, 10 - c)
        : c == 10 ? CollideClip
        : string.Format(CultureInfo.InvariantCulture, "{0}_m{1}", CollideClip, c - 10);

    /// <summary>The merge clip for a ball of <paramref name="currentNumber"/>: "ForNative/Pop (6)" with
    /// the postfix of the number of doublings from 2 ("_m5" for 2, none for 64, "_p4" from 1024 on).</summary>
    public static string GetMergeSoundName(int currentNumber) =>
        s_mergeNames[Math.Clamp(Log2(currentNumber) - 1, 0, mergeSoundPostfixes.Length - 1)];

    /// <summary>The knock clip for the product of two numbers: "ForNative/Pop (4)" with "_p10" for 2 × 2,
    /// none for 64 × 64, "_m10" for 2048 × 2048.</summary>
    public static string GetCollideSoundName(int numberProduct) => s_collideNames[Math.Clamp(Log2(numberProduct) - 2, 0, 20)];

    private static string GetCollideSoundName(int myNumber, int otherNumber) => GetCollideSoundName(myNumber * otherNumber);

    /// <summary>The ten merge clips, postfixes in table order.</summary>
    protected static IEnumerable<string> EnumerateMergeSoundNames() => s_mergeNames;

    /// <summary>The knock clips of the products 2² … 2²¹ (the "_m10" of two balls of 2048 loads when first played).</summary>
    protected static IEnumerable<string> EnumerateCollideSoundNames()
    {
        for (int c = 0; c < 20; c++) yield return s_collideNames[c];
    }

    /// <summary>The two notes of a merge at version 18; (0, 0) for numbers outside 2 … 1024.</summary>
    internal static (int first, int second) GetMergeNotes(int number)
    {
        int i = NoteIndex(number);
        return i < 0 ? (0, 0) : (s_mergeNotes[2 * i], s_mergeNotes[2 * i + 1]);
    }

    /// <summary>The knock note of a ball at version 18; 7 for numbers outside 2 … 1024.</summary>
    internal static int GetCollisionNote(int number)
    {
        int i = NoteIndex(number);
        return i < 0 ? 7 : s_collisionNotes[i];
    }

    /// <summary>0 for 2 … 9 for 1024 when <paramref name="number"/> is such a power of two, else −1.</summary>
    private static int NoteIndex(int number)
    {
        if (number < 2 || number > 1024 || (number & (number - 1)) != 0) return -1;
        return Log2(number) - 1;
    }

    private bool IsPlayerInvolved(Ball other) => this is PlayerObj || other is PlayerObj;

    private static bool UseNativeAudio => CoreServices.Instance.RemoteConfig.NativeAudioEnabled;

    private static int SeVersion => CoreServices.Instance.RemoteConfig.SeVersion;

    /// <summary>Plays a clip with loop off, stopSame on, no delay (volume in dB).</summary>
    private protected static void PlayClip(string name, float volume, float pitch = 1f) =>
        CoreServices.Instance.SoundManager.PlaySe(name, volume, false, true, pitch, 0f, UseNativeAudio);

    private static void PlayNote(int note, InstrumentType instrument, float amp) =>
        CoreServices.Instance.SoundSynthesizer.Play(note, instrument, amp);

    private void PlayMergeSound(Ball other)
    {
        int n = Number;
        int k = 2 * Log2(n);
        int version = SeVersion;
        bool player = IsPlayerInvolved(other);
        if (version >= 22 || (version >= 12 && version <= 17))
        {
            PlayMergeSound12(n, player);
        }
        else if (version == 21)
        {
            float x = player ? 1f : 0.5f;
            PlayNote(60 + k, InstrumentType.Merge3, 0.15f * x);
            PlayNote(67 + k, InstrumentType.Merge3, 0.075f * x);
        }
        else if (version >= 19)
        {
            PlayNote(60 + k, InstrumentType.Merge2, 0.15f);
            PlayNote(67 + k, InstrumentType.Merge2, 0.075f);
        }
        else if (version == 18)
        {
            var (first, second) = GetMergeNotes(n);
            PlayNote(first, InstrumentType.Merge, 0.1f);
            PlayNote(second, InstrumentType.Merge, 0.05f);
        }
        else if (version >= 6)
        {
            PlayClip(MergeClip, 0f);
        }
    }

    private static void PlayMergeSound12(int number, bool playerInvolved) =>
        PlayClip(GetMergeSoundName(number), playerInvolved ? 0f : -6f);

    private void PlayCollisionSound(Ball other, Vector3 relativeVelocity)
    {
        float v = relativeVelocity.Length();
        int na = Number, nb = other.Number;
        int version = SeVersion;
        if (version >= 22 || (version >= 12 && version <= 17))
        {
            PlayCollisionSound12(na, nb, v);
        }
        else if (version == 21)
        {
            float s = IsPlayerInvolved(other) ? 0.2f : 0.1f;
            float amp = Math.Clamp(s * v / 40f, 0f, 0.2f);
            PlayNote(78 - Log2(na), InstrumentType.Collide2, amp);
            PlayNote(78 - Log2(nb), InstrumentType.Collide2, amp);
        }
        else if (version >= 19)
        {
            float amp = Math.Clamp(0.2f * v / 40f, 0f, 0.2f);
            PlayNote(84 - 2 * Log2(na), InstrumentType.Collide, amp);
            PlayNote(84 - 2 * Log2(nb), InstrumentType.Collide, amp);
        }
        else if (version == 18)
        {
            float amp = Math.Clamp(0.2f * v / 40f, 0f, 0.2f);
            PlayNote(GetCollisionNote(na), InstrumentType.Collide, amp);
            PlayNote(GetCollisionNote(nb), InstrumentType.Collide, amp);
        }
        else if (version >= 6)
        {
            PlayClip(CollideClip, 0f, 1f - 0.025f * MathF.Log2((float)na * nb));
        }
    }

    /// <summary>Knock clip of the two numbers at min(20 log10 v − 32, 0) dB: a knock at rest asks for −∞ dB, which the sound manager drops.</summary>
    private static void PlayCollisionSound12(int myNumber, int otherNumber, float relativeSpeed) =>
        PlayClip(GetCollideSoundName(myNumber, otherNumber), MathF.Min(20f * MathF.Log10(relativeSpeed) - 32f, 0f));
}
