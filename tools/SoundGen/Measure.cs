using System.Buffers.Binary;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Tools.SoundGen;

/// <summary>
/// "--measure FILE…": the integrated loudness (ITU-R BS.1770, as <see cref="Loudness"/> measures
/// it), the sample peak and the samples above 0.8 and above the mixer's limiter knee (0.9) of
/// WAV files of 16-bit PCM or 32-bit float, such as the game writes with --audio-out.
/// </summary>
internal static class Measure
{
    public static int Run(IEnumerable<string> files)
    {
        int failures = 0;
        foreach (var file in files)
        {
            try
            {
                var (samples, channels, rate) = Read(file);
                double lufs = Loudness.Integrated(samples, channels, rate);
                float peak = Loudness.Peak(samples);
                int over08 = 0, overKnee = 0;
                foreach (var x in samples)
                {
                    float a = MathF.Abs(x);
                    if (a > 0.8f) over08++;
                    if (a > 0.9f) overKnee++;
                }
                Console.WriteLine($"{file}: {samples.Length / channels / (double)rate:F1} s, {lufs:F1} LUFS integrated, peak {peak:F3} ({20 * Math.Log10(peak):F1} dBFS), {over08} samples above 0.8, {overKnee} above the limiter's knee 0.9");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{file}: {e.Message}");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The samples of a RIFF/WAVE file of 16-bit PCM or 32-bit float, interleaved.</summary>
    private static (float[] samples, int channels, int rate) Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A file still being written (or cut short) has a size past its end: take what is there.
                int length = (int)Math.Min(size, bytes.Length - body);
                var data = bytes.AsSpan(body, length);
                if (format == 3 && bits == 32)
                {
                    var f = new float[length / 4];
                    for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                    return (f, channels, rate);
                }
                if (format == 1 && bits == 16)
                {
                    var f = new float[length / 2];
                    for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                    return (f, channels, rate);
                }
                throw new InvalidDataException($"format {format}, {bits} bits: only 16-bit PCM and 32-bit float are measured");
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
