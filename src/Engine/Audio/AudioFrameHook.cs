namespace Doubleroll.Engine.Audio;

/// <summary>
/// The audio module's place in the frame: at the end of each frame it advances the silent mixer
/// by the frame's unscaled time and logs what the audio thread could not (a failing procedural
/// callback, commands dropped on a full queue). Main thread.
/// </summary>
internal sealed class AudioFrameHook : IFrameSystem
{
    public int Order => 900;

    public void EndFrame()
    {
        AudioDevice.OnEndFrame(Runtime.Current.Clock.UnscaledDeltaTime);
        var (fault, dropped) = AudioMixer.Shared.TakeFaults();
        if (fault is not null) Log.Exception(fault, "audio callback (switched off)");
        if (dropped > 0) Log.Warning($"audio: {dropped} mixer commands dropped (audio thread stalled)");
    }
}
