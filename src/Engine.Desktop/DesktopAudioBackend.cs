using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>
/// Plays clips through MonoGame's OpenAL device. When the device cannot be opened (no sound card,
/// NoAudioHardwareException or any other failure) <see cref="Install"/> logs one line and leaves the
/// silent backend in place: clips keep their timing, nothing is heard, the game runs on. With a device,
/// deferred clips are made in the background from then on; one asked for before it is ready plays as
/// soon as it is (music) or not at all when it would come late (effects), and never stalls a frame.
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
            AudioClip.PrepareDeferredInBackground();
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
        if (!clip.IsReady)
        {
            clip.Prepare();
            return new PendingVoice(this, clip, m_silent.CreateVoice(clip));
        }
        return CreateDeviceVoice(clip);
    }

    private IAudioVoice CreateDeviceVoice(AudioClip clip)
    {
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

    /// <summary>
    /// A voice whose samples are still being made: keeps the clip's timing on a silent voice and
    /// switches to the device once the samples exist, if the sound is still wanted.
    /// </summary>
    private sealed class PendingVoice(DesktopAudioBackend backend, AudioClip clip, IAudioVoice timing) : IAudioVoice
    {
        /// <summary>An effect that would start later than this after its moment stays silent.</summary>
        private const double LATEST_EFFECT_START = 0.15;
        private IAudioVoice? m_device;
        private bool m_playing;
        private bool m_paused;
        private float m_volume = 1f;
        private bool m_loop;
        private double m_playedAt;

        public float Volume
        {
            get => m_volume;
            set { m_volume = value; timing.Volume = value; if (Poll() is { } device) device.Volume = value; }
        }

        public bool Loop
        {
            get => m_loop;
            set { m_loop = value; timing.Loop = value; Poll(); if (m_device is not null) m_device.Loop = value; }
        }

        public bool IsPlaying => Poll()?.IsPlaying ?? timing.IsPlaying;

        public void Play()
        {
            m_playing = true;
            m_paused = false;
            m_playedAt = Time.UnscaledTime;
            timing.Play();
            Poll()?.Play();
        }

        public void Stop()
        {
            m_playing = false;
            timing.Stop();
            m_device?.Stop();
        }

        public void Pause()
        {
            m_paused = true;
            timing.Pause();
            m_device?.Pause();
        }

        public void Resume()
        {
            m_paused = false;
            timing.Resume();
            m_device?.Resume();
        }

        public void Dispose()
        {
            timing.Dispose();
            m_device?.Dispose();
        }

        /// <summary>The device voice once the samples are there; started when the sound is still due.</summary>
        private IAudioVoice? Poll()
        {
            if (m_device is not null || !clip.IsReady) return m_device;
            bool late = !m_loop && Time.UnscaledTime - m_playedAt > LATEST_EFFECT_START;
            if (m_playing && late) return null;
            m_device = backend.CreateDeviceVoice(clip);
            m_device.Volume = m_volume;
            m_device.Loop = m_loop;
            if (m_playing && timing.IsPlaying)
            {
                m_device.Play();
                if (m_paused) m_device.Pause();
            }
            return m_device;
        }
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
