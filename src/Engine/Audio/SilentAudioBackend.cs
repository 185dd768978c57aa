/*
 * Imitates playback by arithmetic on the unscaled game clock. A voice stores only when it started
 * and, while paused, how much had elapsed; IsPlaying is worked out from these on each read, with
 * NaN meaning not started or not paused.
 */
namespace Engine;

/// <summary>No sound device: voices keep time with the game clock so playing state and clip ends still happen.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(clip);

    private sealed class SilentVoice(AudioClip clip) : IAudioVoice
    {
        private double m_startedAt = double.NaN;
        private double m_pausedElapsed = double.NaN;

        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public bool IsPlaying
        {
            get
            {
                if (double.IsNaN(m_startedAt) || !double.IsNaN(m_pausedElapsed)) return false;
                return Loop || Time.UnscaledTime - m_startedAt < clip.Length;
            }
        }

        public void Play() { m_startedAt = Time.UnscaledTime; m_pausedElapsed = double.NaN; }
        public void Stop() { m_startedAt = double.NaN; m_pausedElapsed = double.NaN; }

        public void Pause()
        {
            // A second Pause changes nothing, since a paused voice no longer counts as playing.
            if (IsPlaying) m_pausedElapsed = Time.UnscaledTime - m_startedAt;
        }

        public void Resume()
        {
            if (double.IsNaN(m_pausedElapsed)) return;
            // Shifts the start by the time spent paused: started at 10, paused at 12 and resumed
            // at 20 gives a start of 18, so a 3 second clip has 1 second left.
            m_startedAt = Time.UnscaledTime - m_pausedElapsed;
            m_pausedElapsed = double.NaN;
        }

        public void Dispose() => Stop();
    }
}
