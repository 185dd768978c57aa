namespace Engine;

/// <summary>Implemented by components that want solid contact callbacks, delivered after each physics step.</summary>
public interface ICollisionReceiver2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
