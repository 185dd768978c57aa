namespace Engine;

/// <summary>
/// Implemented by components that want trigger callbacks: called on the components of both objects
/// involved (and of the rigid body's object when the collider sits on a child), with the other collider.
/// Delivered after each physics step.
/// </summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
