using System.Buffers.Binary;
using System.Text;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// Scrambles save files: a repeating-key XOR of the UTF-8 text, preceded by a 32-bit check value
/// over the scrambled bytes. File layout: bytes 0–3 hold the check value C, most significant byte
/// first; byte 4 + i holds T[i] XOR K[i mod L] (T the text, K the key, L its length, so the key
/// restarts at the first text byte). C starts at S and takes h = h × M + P[i] (mod 2^32) for each
/// scrambled byte P[i]; S and M come from the build settings. An empty text gives the 4 bytes of S.
/// <para>
/// This keeps casual editing out; it is not encryption. File operations return an error object
/// (null on success) and never throw. Files are written whole through a temporary file and an
/// atomic rename, so a crash leaves the old file or the new one.
/// </para>
/// </summary>
public static class WeakEncrypter
{
    /// <summary>Files larger than this (bytes) are refused on reading: no record of ours comes near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the compact JSON of <paramref name="obj"/>, scrambled, as the whole file at <paramref name="path"/>.</summary>
    public static Exception? Save<T>(T obj, string? key, string path) where T : class
    {
        string text;
        try { text = JsonRecord.ToJson(obj); }
        catch (Exception e) { return e; }
        return Save(text, key, path);
    }

    /// <summary>Writes <see cref="Encrypt(string, string?)"/> of <paramref name="text"/> as the whole file at <paramref name="path"/> (created or replaced).</summary>
    public static Exception? Save(string text, string? key, string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, Encrypt(text, key));
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Reads the file at <paramref name="path"/> as a record of type T; <paramref name="obj"/> is null unless the result is null.</summary>
    public static Exception? Load<T>(string? key, string path, out T? obj) where T : class, new()
    {
        obj = null;
        var error = Load(key, path, out string? text);
        if (error is not null) return error;
        var jsonError = JsonRecord.TryFromJson<T>(text, out var record);
        if (jsonError is not null) return jsonError;
        obj = record;
        return null;
    }

    /// <summary>Reads and unscrambles the whole file at <paramref name="path"/>; a check-value mismatch is the error "hash value not match.".</summary>
    public static Exception? Load(string? key, string path, out string? text)
    {
        text = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
                return new InvalidDataException($"{info.Name} is {info.Length} bytes long, more than the {MaxFileBytes} bytes a save file may have.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            return e;
        }
        text = Decrypt(bytes, key);
        return text is null ? new InvalidDataException("hash value not match.") : null;
    }

    /// <summary>
    /// Scrambles <paramref name="text"/> with the build's check constants. Without a key (null) the
    /// plain UTF-8 bytes come back, with a warning and no check value. An empty key, and a key
    /// while the build has no usable check constants (an even multiplier), are refused
    /// (<see cref="ArgumentException"/>).
    /// </summary>
    public static byte[] Encrypt(string text, string? key) =>
        Encrypt(text, key, BuildSettings.SaveCheckMultiplier, BuildSettings.SaveCheckStart);

    /// <summary><see cref="Encrypt(string, string?)"/> with explicit check constants <paramref name="multiplier"/> (M) and <paramref name="start"/> (S).</summary>
    internal static byte[] Encrypt(string text, string? key, uint multiplier, uint start)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plain = s_utf8.GetBytes(text);
        if (key is null)
        {
            Log.Warning("WeakEncrypter.Encrypt() : no key. return plain text.");
            return plain;
        }
        if (key.Length == 0) throw new ArgumentException("WeakEncrypter.Encrypt(): the key is empty.", nameof(key));
        RefuseEvenMultiplier(multiplier, "Encrypt");
        var k = s_utf8.GetBytes(key);
        var result = new byte[plain.Length + 4];
        uint h = start;
        int j = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            byte p = (byte)(plain[i] ^ k[j]);
            result[i + 4] = p;
            h = unchecked(h * multiplier + p);
            if (++j == k.Length) j = 0;
        }
        BinaryPrimitives.WriteUInt32BigEndian(result, h);
        return result;
    }

    /// <summary>
    /// Unscrambles a file's bytes: null for null or fewer than 4 bytes, for a check-value mismatch,
    /// and for an empty key or unusable check constants (logged as an exception). Without a key (null) the whole array comes
    /// back as UTF-8 text, the first four bytes included.
    /// </summary>
    public static string? Decrypt(byte[]? bytes, string? key) =>
        Decrypt(bytes, key, BuildSettings.SaveCheckMultiplier, BuildSettings.SaveCheckStart);

    /// <summary><see cref="Decrypt(byte[], string?)"/> with explicit check constants.</summary>
    internal static string? Decrypt(byte[]? bytes, string? key, uint multiplier, uint start)
    {
        if (bytes is null || bytes.Length < 4) return null;
        try
        {
            if (key is null) return s_utf8.GetString(bytes);
            if (key.Length == 0) throw new ArgumentException("WeakEncrypter.Decrypt(): the key is empty.", nameof(key));
            RefuseEvenMultiplier(multiplier, "Decrypt");
            var k = s_utf8.GetBytes(key);
            uint c = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            var plain = new byte[bytes.Length - 4];
            uint h = start;
            int j = 0;
            for (int i = 4; i < bytes.Length; i++)
            {
                byte b = bytes[i];
                h = unchecked(h * multiplier + b);
                plain[i - 4] = (byte)(b ^ k[j]);
                if (++j == k.Length) j = 0;
            }
            return h == c ? s_utf8.GetString(plain) : null;
        }
        catch (Exception e)
        {
            Log.Exception(e, "WeakEncrypter.Decrypt");
            return null;
        }
    }

    // An even multiplier (0 among them: the value when the build's save settings are missing)
    // shifts every byte more than 32 places from the end out of the check value, so a damaged
    // early byte would pass; such constants are refused rather than used.
    private static void RefuseEvenMultiplier(uint multiplier, string operation)
    {
        if (multiplier % 2 == 0)
            throw new ArgumentException($"WeakEncrypter.{operation}(): the check multiplier is even or missing; the build's save settings are unusable.", nameof(multiplier));
    }

    /// <summary>One step of the check value: <paramref name="prev"/> × M + <paramref name="newByte"/>, modulo 2^32.</summary>
    public static uint UpdateHash(uint prev, byte newByte) => unchecked(prev * BuildSettings.SaveCheckMultiplier + newByte);
}
