using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// The framework's part of a game's save record, kept scrambled in "savedata.bin" in the data
/// folder (see <see cref="WeakEncrypter"/> for the bytes). Every stored field is written as a JSON
/// member of the same name, base fields first, in declaration order; reading keeps unknown
/// members (a newer version's) and writes them back after its own, and leaves missing ones at
/// their fresh values. Callers change a field, then call
/// <see cref="Save"/>, which queues a complete snapshot on the record's <see cref="FileWriter"/>.
/// Main thread only.
/// </summary>
public abstract class SaveDataBase : IKeepsUnknownMembers
{
    /// <inheritdoc/>
    public List<KeyValuePair<string, System.Text.Json.JsonElement>>? UnknownMembers { get; set; }

    /// <summary>Name of the save file in the data folder.</summary>
    public const string filename = "savedata.bin";

    // Three flags are only stored: no operation sets them, but a file that carries them keeps them.
#pragma warning disable CS0169, IDE0051
    [SerializeField] private string?[]? testGroups;
    [SerializeField] private bool gdprAccepted;
    [SerializeField] private bool canSkipGdprCheck;
    [SerializeField] private double playTime;
    [SerializeField] private bool storeReviewRequested;
#pragma warning restore CS0169, IDE0051
    [SerializeField] private bool testGroupNoneAssigned;
    [SerializeField] private bool vibrationEnabled;

    /// <summary>The writer that <see cref="Save"/> queues on; null for a record that was never loaded.</summary>
    public abstract FileWriter? FileWriter { get; }

    /// <summary>The scrambling key (a build setting); null when the build has none.</summary>
    protected abstract string? EncryptionKey { get; }

    /// <summary>Why there is no <see cref="EncryptionKey"/>, as the log says it.</summary>
    protected virtual string SaveOffReason => "the build has no save key";

    /// <summary>Number of test-group slots (0 before any assignment).</summary>
    public int TestGroupCount => testGroups?.Length ?? 0;

    /// <summary>True once the test groups have been copied in, even when none were drawn.</summary>
    public bool TestGroupAssigned => testGroupNoneAssigned || (testGroups is not null && testGroups.Length > 0);

    /// <summary>The player's vibration setting.</summary>
    public bool VibrationEnabled => vibrationEnabled;

    /// <summary>Seconds of play (scaled game time, outside ads).</summary>
    public double PlayTime => playTime;

    /// <summary>Sets the vibration flag; does not save.</summary>
    public void SetVibration(bool enabled) => vibrationEnabled = enabled;

    /// <summary>Adds this frame's scaled game time to <see cref="PlayTime"/>; called once per frame while no ad plays.</summary>
    public void UpdatePlayTime() => playTime += GameTime.DeltaTime;

    /// <summary>The raw test-group value of slot <paramref name="index"/>, or null when there is no such slot.</summary>
    public string? GetTestGroup(int index) =>
        testGroups is not null && index >= 0 && index < testGroups.Length ? testGroups[index] : null;

    /// <summary>
    /// Grows the slots to at least <paramref name="count"/>, keeping the existing values at the
    /// front (new slots hold null); a longer array stays as it is. Clears the "none assigned" flag.
    /// </summary>
    public void SetTestGroupCount(int count)
    {
        if (testGroups is null || testGroups.Length < count)
        {
            var grown = new string?[Math.Max(count, 0)];
            testGroups?.CopyTo(grown, 0);
            testGroups = grown;
        }
        testGroupNoneAssigned = false;
    }

    /// <summary>Stores <paramref name="value"/> (null as "") in slot <paramref name="index"/>; ignored for a slot that does not exist.</summary>
    public void SetTestGroup(int index, string? value)
    {
        if (testGroups is null || index < 0 || index >= testGroups.Length) return;
        testGroups[index] = value ?? "";
    }

    /// <summary>
    /// Queues the indented JSON of the record, scrambled, as the new "savedata.bin". Returns at
    /// once; a write error is reported as a warning by the writer and the next save tries again.
    /// Without a writer or a save key nothing is written (an error is logged): writing the plain
    /// text instead would replace the player's readable progress with a file no build can read.
    /// </summary>
    public void Save()
    {
        var writer = FileWriter;
        if (writer is null)
        {
            Log.Error($"{GetType().Name}.Save(): the record has no file writer; nothing was written.");
            return;
        }
        var key = EncryptionKey;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"{GetType().Name}.Save(): {SaveOffReason}; nothing was written.");
            return;
        }
        string path;
        try
        {
            path = SaveDataPathUtil.MakeFullPath(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{GetType().Name}.Save(): the data folder is not usable ({e.Message}); nothing was written.");
            return;
        }
        var text = JsonRecord.ToJson(this, pretty: true);
        writer.SaveAsync(path, WeakEncrypter.Encrypt(text, key), null);
    }

    /// <summary>Deletes the save file (for tools; the game never calls it). Failures are logged.</summary>
    public static void Delete()
    {
        try
        {
            var path = SaveDataPathUtil.MakeFullPath(filename);
            // The platform's delete succeeds quietly on a missing file; this reports it.
            if (!File.Exists(path)) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            File.Delete(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Message("セーブファイルはなかった。message=" + e.Message);
        }
        catch (Exception e)
        {
            Log.Error(e.GetType().Name + " " + e.Message);
        }
    }
}
