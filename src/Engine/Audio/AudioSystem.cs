namespace Engine.Audio;

/// <summary>Audio output. (Placeholder until the audio layer lands.)</summary>
public sealed class AudioSystem
{
    internal void Update() { }
}
