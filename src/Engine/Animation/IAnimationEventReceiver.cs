namespace Engine;

/// <summary>
/// A component on an animator's object that takes the events of the clips the animator plays.
/// Dispatch is by the event's function name inside the receiver (a switch), never by reflection.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
