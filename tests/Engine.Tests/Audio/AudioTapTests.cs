using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Audio;

/// <summary>The recording of the device's output: blocks pushed from another thread reach the file whole and in order; a ring left full drops blocks and counts them.</summary>
public sealed class AudioTapTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-tap-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Blocks_from_the_audio_thread_reach_the_file_in_order()
    {
        var path = Path.Combine(_dir, "tap.wav");
        const int blocks = 400, block = 960;
        using (var tap = new AudioTap(new WavWriter(path, 2, 48000), 4096))
        {
            var producer = new Thread(() =>
            {
                var buffer = new float[block];
                for (int b = 0; b < blocks; b++)
                {
                    for (int i = 0; i < block; i++) buffer[i] = (b * block + i) % 10007 / 10007f;
                    // A real device would drop on a full ring; here the producer waits so every block arrives.
                    long before = tap.DroppedFrames;
                    tap.Push(buffer);
                    while (tap.DroppedFrames != before)
                    {
                        before = tap.DroppedFrames;
                        Thread.Sleep(1);
                        tap.Push(buffer);
                    }
                }
            });
            producer.Start();
            // Drains while the producer pushes, sleeping between rounds rather than spinning on
            // the core the producer needs.
            while (producer.IsAlive)
            {
                tap.Drain();
                Thread.Sleep(1);
            }
            producer.Join();
        }
        var clip = WavReader.Read(path, "tap");
        var data = new float[clip.Frames * 2];
        clip.GetData(data);
        Assert.Equal(blocks * block, data.Length);
        for (int i = 0; i < data.Length; i++)
            if (data[i] != i % 10007 / 10007f) Assert.Fail($"sample {i} is {data[i]}");
    }

    [Fact]
    public void A_full_ring_drops_the_newest_block_and_counts_it()
    {
        var path = Path.Combine(_dir, "full.wav");
        using (var tap = new AudioTap(new WavWriter(path, 2, 48000), 2048))
        {
            var one = Enumerable.Repeat(0.25f, 1024).ToArray();
            var two = Enumerable.Repeat(0.5f, 1024).ToArray();
            tap.Push(one);
            tap.Push(two);
            tap.Push(one);
            // Two blocks of 1024 floats fill the ring, so the third is refused whole: 1024 floats
            // are 512 stereo frames.
            Assert.Equal(512, tap.DroppedFrames);
        }
        var clip = WavReader.Read(path, "full");
        var data = new float[clip.Frames * 2];
        clip.GetData(data);
        Assert.Equal(2048, data.Length);
        // The last value is 0.5, so the refused block overwrote nothing already queued.
        Assert.Equal((0.25f, 0.5f), (data[0], data[2047]));
    }
}
