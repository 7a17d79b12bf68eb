namespace Engine.Audio;

/// <summary>Where sound goes: a device, or nowhere (headless, no sound card).</summary>
public interface IAudioBackend
{
}
