using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The vibration setting of the system record (true before start-up, as a fresh record has it).</summary>
    public bool VibrationEnabled => saveData?.vibrationEnabled ?? true;

    /// <summary>Stores the vibration setting in the system record and saves it.</summary>
    public void SetEnableVibration(bool enabled)
    {
        if (saveData is null)
        {
            Log.Error("SystemService.SetEnableVibration(): called before ManualStart; the setting was not stored.");
            return;
        }
        saveData.vibrationEnabled = enabled;
        Save();
    }
}
