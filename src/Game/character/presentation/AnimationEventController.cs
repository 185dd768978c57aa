/*
 * Turns named calls into game actions: sounds and music go to the current match's scene, the two
 * requests are raised as domain events, and Notify reaches OnNotify subscribers through a
 * sequence.
 */
using System.Collections;
using Engine;

/// <summary>Receives the events placed in scene presentations (race start, the egg's opening).</summary>
public class AnimationEventController : Behaviour
{
    /// <summary>
    /// The empty starting handler lets the event be raised without a null check when nobody has
    /// subscribed.
    /// </summary>
    public event Action<string> OnNotify = delegate { };

    /// <summary>Raises <see cref="OnNotify"/> one frame later.</summary>
    public void Notify(string name) => StartSequence(NotifyNextFrame(name));

    private IEnumerator NotifyNextFrame(string name)
    {
        // OnNotify is read after this wait, so a handler added later in the calling frame is still
        // called.
        yield return null;
        OnNotify(name);
    }

    public virtual void PlaySound(string soundName)
    {
        var sound = SoundNames.Parse<Sound>(soundName);
        if (sound != Sound.None) GameManager.I.Match.Scene.PlaySound(sound);
    }

    public virtual void PlayBGM(string bgmName) => GameManager.I.Match.Scene.PlayMusic(SoundNames.Parse<BGM>(bgmName));

    public void OnGameStartPerformFinish() => DomainEvents.Raise(new RequestGameStart());

    public void RequestMoveGiftToSpawnPoint() => DomainEvents.Raise(new RequestMoveGiftToSpawnPoint());
}
