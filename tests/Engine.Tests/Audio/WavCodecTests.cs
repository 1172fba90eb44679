/*
 * Checks the WAV writer and reader against each other, and the reader against files built byte by
 * byte. The tests that write files use a temporary folder, deleted after each test, and dispose
 * the writer before they read the file. The decoding tests pass the bytes from the Wav helper
 * straight to Decode, which lets them try headers and sample formats that the writer tests do not
 * produce.
 */
using System.Buffers.Binary;
using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>WAV files: what the writer stores reads back; the sample formats the reader knows; files it refuses.</summary>
public sealed class WavCodecTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(WavSampleFormat.Float32, 2, 48000)]
    [InlineData(WavSampleFormat.Float32, 1, 22050)]
    [InlineData(WavSampleFormat.Pcm16, 1, 48000)]
    [InlineData(WavSampleFormat.Pcm16, 2, 44100)]
    public void Written_samples_read_back(WavSampleFormat format, int channels, int rate)
    {
        var samples = new float[1000 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.9f * MathF.Sin(i * 0.37f);
        var path = Path.Combine(_dir, "t.wav");
        using (var w = new WavWriter(path, channels, rate, format))
        {
            // Two calls of 400 and 600 frames check that the writer appends. FramesWritten counts
            // frames, so the 2000 values of a stereo file still give 1000.
            w.Write(samples.AsSpan(0, 400 * channels));
            w.Write(samples.AsSpan(400 * channels));
            Assert.Equal(1000, w.FramesWritten);
        }
        var clip = WavReader.Read(path, "t");
        Assert.Equal((channels, rate, 1000), (clip.Channels, clip.Frequency, clip.Frames));
        var back = new float[samples.Length];
        clip.GetData(back);
        // Rounding to 16 bits can be off by half a step, 0.5 / 32768, plus a little float error;
        // 32-bit floats must come back exactly.
        float tolerance = format == WavSampleFormat.Pcm16 ? 0.5f / 32768f + 1e-7f : 0f;
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], tolerance);
    }

    [Fact]
    public void Pcm16_clamps_peaks_above_full_scale_and_na_n_becomes_silence()
    {
        var path = Path.Combine(_dir, "c.wav");
        using (var w = new WavWriter(path, 1, 48000, WavSampleFormat.Pcm16)) w.Write([1.7f, -3f, float.NaN]);
        var back = new float[3];
        WavReader.Read(path, "c").GetData(back);
        // 1.7 stops at the largest 16-bit value, 32767, and -3 at -32768, which reads back as
        // exactly -1.
        Assert.Equal([32767 / 32768f, -1f, 0f], back);
    }

    /// <summary>
    /// Each row is format code, bits, bytes and expected value, where 1 is integer PCM and 3 is
    /// IEEE float. Eight-bit samples are unsigned around 128, so 192 gives 64 / 128 = 0.5; the
    /// 24-bit bytes are little-endian 0xC00000, or -4194304 / 8388608 = -0.5. An infinite float
    /// reads as silence.
    /// </summary>
    public static TheoryData<int, int, byte[], float> PcmVariants => new()
    {
        { 1, 8, [192], 0.5f },
        { 1, 24, [0, 0, 0xC0], -0.5f },
        { 1, 32, [0, 0, 0, 0x40], 0.5f },
        { 3, 64, BitConverter.GetBytes(-0.25), -0.25f },
        { 3, 32, BitConverter.GetBytes(float.PositiveInfinity), 0f },
    };

    [Theory]
    [MemberData(nameof(PcmVariants))]
    public void Reader_decodes_every_supported_sample_format(int format, int bits, byte[] sample, float expected)
    {
        var clip = WavReader.Decode(Wav(format, 1, 48000, bits, sample), "v");
        var back = new float[1];
        clip.GetData(back);
        Assert.Equal(expected, back[0], 1e-6f);
    }

    [Fact]
    public void Reader_finds_the_format_inside_an_extensible_header()
    {
        // The samples are 0x4000 and 0xC000 in little-endian order: 16384 / 32768 = 0.5, and -0.5.
        var bytes = Wav(0xFFFE, 2, 48000, 16, [0, 0x40, 0, 0xC0], extensibleSubformat: 1);
        var clip = WavReader.Decode(bytes, "x");
        var back = new float[2];
        clip.GetData(back);
        Assert.Equal([0.5f, -0.5f], back);
    }

    [Theory]
    [InlineData("not riff", "not a RIFF/WAVE file")]
    [InlineData("no data", "no data chunk")]
    [InlineData("three channels", "3 channels")]
    [InlineData("12 bits", "unsupported sample format")]
    [InlineData("slow rate", "sample rate 1000")]
    public void Reader_refuses_what_it_cannot_play(string what, string message)
    {
        byte[] bytes = what switch
        {
            "not riff" => "just some text that is long enough"u8.ToArray(),
            "no data" => Wav(1, 1, 48000, 16, [], omitData: true),
            "three channels" => Wav(1, 3, 48000, 16, [0, 0, 0, 0, 0, 0]),
            "12 bits" => Wav(1, 1, 48000, 12, [0, 0]),
            _ => Wav(1, 1, 1000, 16, [0, 0]),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Decode(bytes, "bad"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Writes a minimal RIFF file in memory without checking its arguments, so that headers the
    /// reader must refuse can be made as well. omitData leaves out the whole data chunk, not just
    /// its contents.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool omitData = false, int extensibleSubformat = 0)
    {
        int fmtSize = format == 0xFFFE ? 40 : 16;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (format == 0xFFFE)
        {
            // The extension has 2 + 4 + 2 + 14 = 22 bytes after this length field; with the
            // field's own 2 and the 16 common bytes that makes the 40 declared in fmtSize.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(3);
            w.Write((ushort)extensibleSubformat);
            w.Write(new byte[14]);
        }
        if (!omitData)
        {
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }
        var bytes = ms.ToArray();
        // Fills in the size written as 0 above, now that the length is known. It leaves out the 8
        // bytes of the RIFF tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
