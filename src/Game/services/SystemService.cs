using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

/// <summary>
/// The framework's per-app system component on the service hub's object. It owns the system
/// save record (kept in the preferences), draws the A/B test groups on the first launch and
/// answers the test-group getters. Split by concern: the record's storage
/// (SystemService.Storage.cs), test groups (SystemService.AbTests.cs), vibration
/// (SystemService.Vibration.cs). Main thread only.
/// </summary>
public sealed partial class SystemService : Component
{
    /// <summary>
    /// Start-up, once, from the service hub: loads or creates the system record, then on the
    /// launch that has not drawn the test groups yet draws them from <paramref name="abTestEntries"/>
    /// (null counts as empty), saves, and calls <paramref name="onTestGroupAssign"/> (may be null).
    /// </summary>
    public void ManualStart(List<AbTestEntry>? abTestEntries, Action? onTestGroupAssign)
    {
        StartupBegin();
        FirstAccess = LoadSaveData();
        StartupResolution();
        if (!saveData!.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }
        StartupEnd();
    }
}
