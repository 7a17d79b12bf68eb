using Engine.Audio;

namespace Engine.RaylibHost;

/// <summary>Sound through the audio device, or null when there is none. (Placeholder.)</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Opens the audio device; null (after one log line) when there is no usable device.</summary>
    public static IAudioBackend? TryCreate() => null;
    public void Close() { }
}
