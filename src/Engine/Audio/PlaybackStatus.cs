namespace Doubleroll.Engine.Audio;

/// <summary>
/// What the audio thread reports about one playback, packed into one 64-bit word so that the
/// main thread reads it whole without a lock: the play serial (23 bits), an ended flag and the
/// position in clip frames (40 bits, about 260 days at 48 kHz).
/// </summary>
internal static class PlaybackStatus
{
    private const int SerialShift = 41;
    private const long EndedBit = 1L << 40;
    private const long FrameMask = (1L << 40) - 1;
    private const int SerialMask = (1 << 23) - 1;

    public static long Pack(int serial, bool ended, long frame) =>
        ((long)(serial & SerialMask) << SerialShift) | (ended ? EndedBit : 0) | (Math.Max(frame, 0) & FrameMask);

    public static bool IsFor(long status, int serial) => (int)((ulong)status >> SerialShift) == (serial & SerialMask);

    public static bool Ended(long status) => (status & EndedBit) != 0;

    public static long Frame(long status) => status & FrameMask;
}
