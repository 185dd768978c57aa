/// <summary>Whose call a link accepts; the room relays any client's call, so every call names its senders.</summary>
public enum CallSender
{
    /// <summary>Anyone in the room: a proposal that the master client judges against its own state.</summary>
    Anyone,
    /// <summary>The current master client only: an outcome it decided.</summary>
    Master,
    /// <summary>The client controlling the view (its owner, or the master client for room views), or the master client.</summary>
    ControllerOrMaster,
    /// <summary>The client controlling the view only: its owner, or the master client for room views.</summary>
    Controller,
}
