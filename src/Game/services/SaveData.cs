using Doubleroll.Engine;
using Nubrak;

/// <summary>
/// The game's save record: the framework's fields, then the next level and the renderer level.
/// Loaded once at start-up by the service hub, which keeps the single instance for the run.
/// </summary>
public sealed class SaveData : SaveDataBase
{
    /// <summary>0-based index of the level to play next.</summary>
    public int level;

    /// <summary>Stored, not used by the game.</summary>
    public int rendererLevel;

    private FileWriter? fileWriter;

    /// <summary>The writer given to <see cref="Load"/>.</summary>
    public override FileWriter? FileWriter => fileWriter;

    /// <inheritdoc/>
    protected override string? EncryptionKey => encryptionKey;

    /// <inheritdoc/>
    protected override string SaveOffReason => BuildSettings.SaveOffReason ?? "the build has no save key";

    // The key is a build setting, never a literal in code.
    private static string? encryptionKey => BuildSettings.SaveKey;

    /// <summary>
    /// Reads "savedata.bin" from the data folder. Never fails: a missing file (the first start) is
    /// one plain log line, an unreadable or foreign file one logged exception, and both give a
    /// fresh record (a bad file stays until the next save replaces it). The result always writes through <paramref name="fileWriter"/>.
    /// </summary>
    public static SaveData Load(FileWriter fileWriter)
    {
        Exception? error;
        SaveData? record = null;
        if (encryptionKey is null)
        {
            // The file cannot be checked without the build's save settings: it is neither read (as
            // plain text it would only look damaged) nor, later, overwritten.
            Log.Error($"SaveData.Load: {BuildSettings.SaveOffReason}; {filename} is not read and the game starts from a fresh record that is not saved");
            return new SaveData { fileWriter = fileWriter };
        }
        try
        {
            error = WeakEncrypter.Load<SaveData>(encryptionKey, SaveDataPathUtil.MakeFullPath(filename), out record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data folder itself cannot be made or reached.
            error = e;
        }
        if (error is FileNotFoundException)
        {
            // The normal first start: nothing is wrong, so no exception and no stack trace.
            Log.Message($"SaveData.Load: no save file {filename} yet; starting from a fresh record");
            record = new SaveData();
        }
        else if (error is not null || record is null)
        {
            Log.Exception(error ?? new InvalidDataException("no save record"), "SaveData.Load");
            record = new SaveData();
        }
        record.fileWriter = fileWriter;
        return record;
    }
}
