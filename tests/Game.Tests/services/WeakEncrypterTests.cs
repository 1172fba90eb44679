/*
 * Pins the byte layout of WeakEncrypter and how it reports failure. The output is a four-byte
 * big-endian check value followed by the UTF-8 text XORed with a repeating key; Decrypt verifies
 * the check over the scrambled bytes and returns null on a mismatch. Save and Load wrap the same
 * steps around a file, optionally with a JSON record, and hand errors back as return values.
 */
using System.Buffers.Binary;
using System.Text;
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

public sealed class WeakEncrypterTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose() => _ctx.Dispose();

    private static string Key => BuildSettings.SaveKey!;

    // Vectors worked out by hand from the layout: C big-endian, computed over the scrambled bytes
    // (over the plain text "abc" the first row would give 0x0004A6FB), the key restarting at the
    // first text byte (row 1: 'c' ^ 'a' = 0x02), multi-byte UTF-8 and the 32-bit wrap (row 4).
    [Theory]
    [InlineData("abc", "ab", 31u, 7u, "00032e9b000002")]
    [InlineData("a", "b", 16777619u, 2166136261u, "050c5d2203")]
    [InlineData("", "k", 31u, 7u, "00000007")]
    [InlineData("h\u00e9llo", "KEY", 3u, 4294967295u, "000064262386f0272936")]
    public void Encrypt_produces_the_documented_bytes_and_decrypt_reverses_them(string text, string key, uint m, uint s, string hex)
    {
        // First row traced: abc XOR aba is 00 00 02. The check starts at 7 and for each scrambled
        // byte is multiplied by 31 and the byte added: 217, 6727, 208539, which is 0x00032E9B.
        var bytes = WeakEncrypter.Encrypt(text, key, m, s);

        Assert.Equal(hex, Convert.ToHexString(bytes).ToLowerInvariant());
        Assert.Equal(text, WeakEncrypter.Decrypt(bytes, key, m, s));
    }

    [Fact]
    public void Empty_text_with_the_build_key_is_the_four_bytes_of_the_start_value()
    {
        var bytes = WeakEncrypter.Encrypt("", Key);

        Assert.Equal(4, bytes.Length);
        // No byte is folded in, so the check value is still its start value.
        Assert.Equal(BuildSettings.SaveCheckStart, BinaryPrimitives.ReadUInt32BigEndian(bytes));
    }

    [Fact]
    public void Scrambled_byte_i_is_text_byte_xor_key_byte_i_mod_12()
    {
        var text = new string('\0', 30);
        // Thirty zero characters cover the 12-character key twice and then its first six
        // characters; the stream is read from offset 4, behind the check value.
        var bytes = WeakEncrypter.Encrypt(text, Key);

        // XOR with zero bytes exposes the key stream: it must restart at text byte 0, 12 and 24.
        var stream = Encoding.ASCII.GetString(bytes, 4, 30);
        Assert.Equal(Key + Key + Key[..6], stream);
    }

    [Theory]
    [InlineData(0)]   // check value, most significant byte
    [InlineData(3)]   // check value, least significant byte
    [InlineData(4)]   // first scrambled byte
    [InlineData(-1)]  // last scrambled byte
    public void A_flipped_bit_anywhere_fails_the_check(int position)
    {
        var bytes = WeakEncrypter.Encrypt("{\"level\":3}", Key);
        // Negative positions count from the end: the text has 11 bytes and the output 15, so -1
        // means index 14.
        int at = position < 0 ? bytes.Length + position : position;
        bytes[at] ^= 0x10;

        Assert.Null(WeakEncrypter.Decrypt(bytes, Key));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Fewer_than_four_bytes_give_nothing_without_an_exception(int length)
    {
        // Such input cannot even hold the check value; null is treated the same way.
        Assert.Null(WeakEncrypter.Decrypt(new byte[length], Key));
        Assert.Null(WeakEncrypter.Decrypt(null, Key));
        Assert.Empty(_ctx.Logs.Of(LogType.Exception));
    }

    [Fact]
    public void Without_a_key_the_text_stays_plain_and_decrypt_returns_all_bytes()
    {
        var bytes = WeakEncrypter.Encrypt("plain", null);

        // A null key drops the check value as well as the scrambling, so Decrypt with a null key
        // has nothing to verify.
        Assert.Equal("plain"u8.ToArray(), bytes);
        Assert.Equal(["WeakEncrypter.Encrypt() : no key. return plain text."], _ctx.Logs.Of(LogType.Warning));
        Assert.Equal("plain", WeakEncrypter.Decrypt(bytes, null));
    }

    [Fact]
    public void An_empty_key_is_refused_on_both_sides()
    {
        Assert.Throws<ArgumentException>(() => WeakEncrypter.Encrypt("x", ""));
        Assert.Null(WeakEncrypter.Decrypt(new byte[8], ""));
        // Encrypt throws without logging, whereas Decrypt logs the exception and returns null,
        // hence exactly one entry.
        Assert.Single(_ctx.Logs.Of(LogType.Exception));

        var error = WeakEncrypter.Save("x", "", _ctx.SavePath());
        Assert.IsType<ArgumentException>(error);
        Assert.False(File.Exists(_ctx.SavePath()));
    }

    [Fact]
    public void File_operations_return_errors_instead_of_throwing()
    {
        var missing = WeakEncrypter.Load(Key, Path.Combine(_ctx.Data, "none.bin"), out string? text);
        Assert.IsType<FileNotFoundException>(missing);
        Assert.Null(text);

        // The first four bytes are read as the check value and do not match the one computed over
        // the single byte 5.
        File.WriteAllBytes(_ctx.SavePath(), [1, 2, 3, 4, 5]);
        var mismatch = WeakEncrypter.Load(Key, _ctx.SavePath(), out text);
        Assert.Equal("hash value not match.", mismatch!.Message);

        Assert.Null(WeakEncrypter.Save("[1,2]", Key, _ctx.SavePath()));
        // The file passes the check and decrypts; it fails only afterwards, since a JSON array
        // cannot fill a record.
        var shape = WeakEncrypter.Load<SaveData>(Key, _ctx.SavePath(), out var record);
        Assert.IsType<JsonRecordException>(shape);
        Assert.Null(record);

        // A file where the folder should be: the folder cannot be created.
        var blocker = Path.Combine(_ctx.Data, "blocker");
        File.WriteAllText(blocker, "");
        Assert.NotNull(WeakEncrypter.Save("x", Key, Path.Combine(blocker, "x.bin")));
    }

    [Fact]
    public void A_record_saved_in_compact_form_loads_back()
    {
        var data = new SaveData { level = 41, rendererLevel = 2 };
        data.SetTestGroupCount(2);
        data.SetTestGroup(0, "\u30c6\u30b9\u30c8_on");

        Assert.Null(WeakEncrypter.Save(data, Key, _ctx.SavePath()));
        Assert.Null(WeakEncrypter.Load<SaveData>(Key, _ctx.SavePath(), out var back));

        Assert.Equal(41, back!.level);
        Assert.Equal("\u30c6\u30b9\u30c8_on", back.GetTestGroup(0));
        // A line break would mean that indented JSON was written.
        Assert.DoesNotContain('\n', WeakEncrypter.Decrypt(File.ReadAllBytes(_ctx.SavePath()), Key)!);
    }
}
