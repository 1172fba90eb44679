namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>Kind of an analytics event: the service's predefined app-open, level-start and level-end events, or a custom one.</summary>
    public enum EventType
    {
        /// <summary>The app was opened.</summary>
        AppOpen = 0,
        /// <summary>A level started.</summary>
        LevelStart = 1,
        /// <summary>A level was won.</summary>
        LevelEnd = 2,
        /// <summary>An event of the game's own, by name.</summary>
        Custom = 3,
    }
}
