using Doubleroll.Engine;
using Nubrak.HyperCasual;

namespace Nubrak;

/// <summary>
/// The framework's part of a game's tuning record. Values have built-in defaults; the only
/// overrides are the player's A/B test groups, copied once from the system service into the game
/// save (<see cref="FixTestGroup"/>) and read back per key (<see cref="GetTestGroupOption"/>).
/// Main thread only.
/// </summary>
public abstract class RemoteConfigBase
{
    /// <summary>Whether vibration starts enabled for a new player.</summary>
    public bool VibrationDefault { get; set; }

    /// <summary>Tolerance handed to the no-connection notice (0 to 100).</summary>
    public int DisconnectionTorrelance { get; set; }

    /// <summary>Reads every tuning key from the test groups of the game save.</summary>
    public abstract void Load();

    /// <summary>
    /// The option for tuning key <paramref name="name"/>: the raw value of the key's slot in the
    /// game save with the leading <paramref name="name"/> and "_" removed (case-sensitive), or ""
    /// when the key has no slot, the slot is empty, or it holds another test.
    /// </summary>
    public string GetTestGroupOption(string name, SaveDataBase saveData, Dictionary<string, int> tests)
    {
        if (!tests.TryGetValue(name, out int slot)) return "";
        var raw = saveData.GetTestGroup(slot);
        var head = name + "_";
        return raw is not null && raw.StartsWith(head, StringComparison.Ordinal) ? raw[head.Length..] : "";
    }

    /// <summary>
    /// Copies the system service's groups into the game save once: nothing happens when the save
    /// already counts as assigned. Otherwise copies <paramref name="testGroupCount"/> slots, reads
    /// every key again, seeds the vibration setting from <see cref="VibrationDefault"/> and saves.
    /// </summary>
    public void FixTestGroup(SystemService systemService, SaveDataBase saveData, int testGroupCount)
    {
        if (saveData.TestGroupAssigned) return;
        AssignTestGroup(systemService, saveData, testGroupCount);
        Load();
        saveData.SetVibration(VibrationDefault);
        saveData.Save();
        systemService.SetEnableVibration(VibrationDefault);
    }

    /// <summary>Sizes the game save's slots and fills slot 0 to <paramref name="testGroupCount"/> − 1 with the system service's raw values (missing ones as "").</summary>
    public void AssignTestGroup(SystemService systemService, SaveDataBase saveData, int testGroupCount)
    {
        Log.Message("AssignTestGroup called.");
        saveData.SetTestGroupCount(testGroupCount);
        for (int i = 0; i < testGroupCount; i++) saveData.SetTestGroup(i, systemService.GetTestGroupRawValue(i));
    }

    /// <summary>
    /// A decimal option clamped to [<paramref name="min"/>, <paramref name="max"/>]; empty, unparsable
    /// or NaN options give <paramref name="defaultValue"/>, which is returned unclamped. Parsed in the
    /// current number format.
    /// </summary>
    public static float GetFloatFromOption(string? option, float min, float max, float defaultValue)
    {
        if (string.IsNullOrEmpty(option) || !float.TryParse(option, out var value)) return defaultValue;
        // "NaN" parses, and would pass through a clamp into the tuning.
        if (float.IsNaN(value)) return defaultValue;
        return Math.Clamp(value, min, max);
    }

    /// <summary>An integer option clamped to [<paramref name="min"/>, <paramref name="max"/>]; empty or unparsable options give <paramref name="defaultValue"/>, unclamped.</summary>
    public static int GetIntFromOption(string? option, int min, int max, int defaultValue)
    {
        if (string.IsNullOrEmpty(option) || !int.TryParse(option, out var value)) return defaultValue;
        return Math.Clamp(value, min, max);
    }

    /// <summary>Exactly "on" → true, exactly "off" → false; anything else (also "On" or "ON") gives <paramref name="defaultValue"/>.</summary>
    public static bool GetBoolFromOption(string? option, bool defaultValue) => option switch
    {
        "on" => true,
        "off" => false,
        _ => defaultValue,
    };
}
