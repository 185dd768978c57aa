namespace Engine;

/// <summary>The audio device as the engine sees it; the silent backend is used when there is none.</summary>
public interface IAudioBackend
{
    bool IsSilent { get; }
    IAudioVoice CreateVoice(AudioClip clip);
}
