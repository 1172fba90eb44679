using System.Globalization;
using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Preferences key of the system save record.</summary>
    public const string preferencesSaveDataKey = "Nubrak.HyperCasual.SystemService.SaveData";

    // Until the resolution settings are wired in, a new player starts at this rendering dpi.
    private const float FallbackPipelineDpi = 250f;

    private SaveData? saveData;

    /// <summary>True when start-up found no readable system record (first launch, or the record was lost).</summary>
    internal bool FirstAccess { get; private set; }

    /// <summary>The system record; null before <see cref="ManualStart"/>.</summary>
    internal SaveData? Record => saveData;

    private float DefaultPipelineDpi => resolutionSettings?.defaultPipelineDpi is > 0f and var d ? d : FallbackPipelineDpi;

    /// <summary>
    /// Writes the system record as compact JSON to the preferences and has them written (on a
    /// worker: this runs in the frame a level ends). Does nothing
    /// before start-up has loaded the record.
    /// </summary>
    public void Save()
    {
        if (saveData is null) return;
        Preferences.SetString(preferencesSaveDataKey, JsonRecord.ToJson(saveData));
        Preferences.SaveInBackground();
    }

    /// <summary>
    /// Reads the record from the preferences, or creates a new one (first launch, or unreadable
    /// text, which is logged as an exception). Returns true when a new record was created.
    /// </summary>
    private bool LoadSaveData()
    {
        var text = Preferences.GetString(preferencesSaveDataKey, "");
        Log.Message(text);
        SaveData? record = null;
        // An absent key reads as the empty text: a first launch, not a failure.
        if (text.Length > 0)
        {
            var error = JsonRecord.TryFromJson(text, out record);
            if (error is not null)
            {
                Log.Exception(error, "SystemService.SaveData");
                record = null;
            }
        }
        if (record is not null)
        {
            record.Verify(DefaultPipelineDpi);
            saveData = record;
            return false;
        }
        saveData = new SaveData(DefaultPipelineDpi)
        {
            firstOpenTime = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        };
        return true;
    }
}
