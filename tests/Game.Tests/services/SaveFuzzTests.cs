using System.Text;
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

/// <summary>
/// Random and mutated save files against the reader: whatever the bytes, the reader neither
/// throws nor loses the writer, and every rejected file is one logged exception and a fresh record.
/// A fixed count of cases from a fixed seed keeps the run bounded and repeatable.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private const int Cases = 100_000;
    private const string JsonAlphabet = "{}[]\",:.-+eE0123456789 \\utrfalsn\u00e9\u65e5";

    private readonly TestEngine _ctx = new(checkoutContent: true, inMemory: true);

    public void Dispose() => _ctx.Dispose();

    private static string Key => BuildSettings.SaveKey!;

    private static string ValidJson()
    {
        var save = new SaveData { level = 17, rendererLevel = 4 };
        save.SetTestGroupCount(6);
        save.SetTestGroup(0, "SeVersion_17");
        save.SetTestGroup(5, "LevelTable_hard");
        save.SetVibration(true);
        return JsonRecord.ToJson(save, pretty: true);
    }

    /// <summary>One input and, when it carries a good check value, the text it must decrypt to.</summary>
    private static (byte[] Bytes, string? Sealed) MakeCase(Random rng, string json, byte[] valid)
    {
        switch (rng.Next(3))
        {
            case 0:
            {
                var b = new byte[rng.Next(rng.Next(8) == 0 ? 3000 : 40)];
                rng.NextBytes(b);
                return (b, null);
            }
            case 1:
            {
                var b = new List<byte>(valid);
                for (int n = rng.Next(1, 4); n > 0 && b.Count > 0; n--)
                {
                    int at = rng.Next(b.Count);
                    switch (rng.Next(4))
                    {
                        case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                        case 1: b.RemoveAt(at); break;
                        case 2: b.Insert(at, (byte)rng.Next(256)); break;
                        default: b.RemoveRange(at, b.Count - at); break;
                    }
                }
                return (b.ToArray(), null);
            }
            default:
            {
                // A well-formed file around damaged text: only the JSON reader stands in the way.
                var t = new StringBuilder(json);
                for (int n = rng.Next(1, 4); n > 0; n--)
                {
                    int at = rng.Next(t.Length + 1);
                    switch (rng.Next(4))
                    {
                        case 0: if (at < t.Length) t.Remove(at, 1); break;
                        case 1: t.Insert(at, JsonAlphabet[rng.Next(JsonAlphabet.Length)]); break;
                        case 2: t.Insert(at, "99999999999999999999"); break;
                        default: if (at < t.Length) t.Remove(at, Math.Min(rng.Next(1, 30), t.Length - at)); break;
                    }
                }
                var text = t.ToString();
                return (WeakEncrypter.Encrypt(text, Key), text);
            }
        }
    }

    [Fact]
    public void Decrypt_and_load_survive_a_hundred_thousand_bad_files()
    {
        var rng = new Random(20240605);
        var json = ValidJson();
        var valid = WeakEncrypter.Encrypt(json, Key);
        var writer = new FileWriter();
        int rejected = 0, accepted = 0, sealedCases = 0;

        for (int i = 0; i < Cases; i++)
        {
            var (bytes, sealedText) = MakeCase(rng, json, valid);

            var text = WeakEncrypter.Decrypt(bytes, Key);
            if (sealedText is not null)
            {
                sealedCases++;
                Assert.Equal(sealedText, text);
            }

            File.WriteAllBytes(_ctx.SavePath(), bytes);
            _ctx.Logs.Clear();
            var data = SaveData.Load(writer);

            Assert.Same(writer, data.FileWriter);
            int exceptions = _ctx.Logs.Of(LogType.Exception).Count();
            if (exceptions == 0)
            {
                accepted++;
                Assert.NotNull(text);
            }
            else
            {
                rejected++;
                Assert.Equal(1, exceptions);
                Assert.Equal((0, 0, 0, false, 0.0), (data.level, data.rendererLevel, data.TestGroupCount, data.VibrationEnabled, data.PlayTime));
            }
        }

        // The mix must reach both outcomes and the JSON reader, or the run proves little.
        Assert.True(sealedCases > Cases / 4, $"{sealedCases} sealed cases");
        Assert.True(accepted > 100, $"{accepted} accepted");
        Assert.True(rejected > Cases / 2, $"{rejected} rejected");
    }
}
