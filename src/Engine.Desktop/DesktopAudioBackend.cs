using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>
/// Plays clips through MonoGame's OpenAL device. When the device cannot be opened (no sound card,
/// NoAudioHardwareException or any other failure) <see cref="Install"/> logs one line and leaves the
/// silent backend in place: clips keep their timing, nothing is heard, the game runs on.
/// </summary>
public sealed class DesktopAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend m_silent = new();
    private bool m_failedOnce;

    public bool IsSilent => false;

    private DesktopAudioBackend() { }

    /// <summary>Installs the device backend when a device works; returns whether sound is audible.</summary>
    public static bool Install()
    {
        try
        {
            // Opening the device happens on the first sound object; probe with a tiny silent buffer.
            using var probe = new SoundEffect(new byte[64], 8000, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            AudioDevice.Backend = new DesktopAudioBackend();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"No audio device ({e.GetType().Name}: {e.Message.Split('\n')[0]}); sound is off");
            AudioDevice.Backend = new SilentAudioBackend();
            return false;
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip.SampleCount == 0) return m_silent.CreateVoice(clip);
        try
        {
            if (clip.NativeHandle is not SoundEffect effect || effect.IsDisposed)
            {
                effect = new SoundEffect(ToPcm16(clip.Samples), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                clip.NativeHandle = effect;
            }
            return new Voice(effect.CreateInstance());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!m_failedOnce) Debug.LogWarning($"Sound '{clip.Name}' cannot play ({e.Message}); it stays silent");
            m_failedOnce = true;
            return m_silent.CreateVoice(clip);
        }
    }

    private static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
            bytes[i * 2] = (byte)s;
            bytes[i * 2 + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public float Volume { get => instance.Volume; set => instance.Volume = Math.Clamp(value, 0f, 1f); }

        public bool Loop
        {
            get => instance.IsLooped;
            set { if (instance.IsLooped != value && instance.State == SoundState.Stopped) instance.IsLooped = value; }
        }

        public bool IsPlaying => instance.State == SoundState.Playing;
        public void Play() => instance.Play();
        public void Stop() => instance.Stop();
        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Dispose() => instance.Dispose();
    }
}
