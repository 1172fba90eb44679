/*
 * Turns an Ogg Vorbis file into an AudioClip of interleaved floats held wholly in memory. Read
 * checks the channel count and announced length first, then decodes block by block into a growing
 * list and wraps a trimmed copy.
 */
namespace Doubleroll.Engine.Audio;

/// <summary>Decodes Ogg Vorbis files (mono or stereo) with NVorbis.</summary>
internal static class OggReader
{
    /// <summary>
    /// Counted in frames whatever the file's rate: 57,600,000, which is 20 minutes at 48 kHz.
    /// </summary>
    private const long MaxFrames = 48000L * 60 * 20;

    public static AudioClip Read(string file, string name)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(file);
            int channels = reader.Channels;
            if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels (1 or 2 supported)");
            long total = reader.TotalSamples;
            if (total > MaxFrames) throw new InvalidDataException($"{name}: longer than 20 minutes");
            var list = new List<float>(total > 0 ? (int)(total * channels) : 48000 * channels);
            var block = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(block, 0, block.Length)) > 0)
            {
                for (int i = 0; i < n; i++) list.Add(float.IsFinite(block[i]) ? block[i] : 0f);
                // Checked again on what was really decoded, since the announced total may be zero
                // or too low.
                if (list.Count > MaxFrames * channels) throw new InvalidDataException($"{name}: longer than 20 minutes");
            }
            // Drops a trailing half frame: 7 stereo values keep 6.
            int whole = list.Count - list.Count % channels;
            return AudioClip.Wrap(name, list.GetRange(0, whole).ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not IOException and not UnauthorizedAccessException)
        {
            // NVorbis reports a file that is not Ogg Vorbis with assorted exception types.
            throw new InvalidDataException($"{name}: not a readable Ogg Vorbis file ({e.Message})", e);
        }
    }
}
