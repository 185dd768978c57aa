/// <summary>Keyboard state for the racers: held this frame, and pressed this frame.</summary>
public interface IRacerKeyboard
{
    bool GetKey(RacerKey key);
    bool GetKeyDown(RacerKey key);
}
