namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>Kind of an analytics event: the service's predefined app-open, level-start and level-end events, or a custom one.</summary>
    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }
}
