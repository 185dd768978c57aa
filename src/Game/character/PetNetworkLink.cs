/*
 * Registers itself with the object's network view in Awake, adding a view if there is none; each
 * stream callback then writes or reads the pet's state.
 */
using Engine;
using Network;

/// <summary>Streams a pet's facing, type and racer view id over its network view.</summary>
public sealed class PetNetworkLink : Behaviour, INetworkObservable
{
    private PetController? m_pet;

    protected override void Awake()
    {
        m_pet = GetComponent<PetController>();
        (GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>()).Observe(this);
    }

    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (m_pet is null) return;
        var s = new NetworkStateStream(stream);
        if (stream.IsWriting)
        {
            m_pet.WriteState(s);
            return;
        }
        // NetworkStateStream throws InvalidDataException on a missing or mistyped value, and
        // catching it here turns that into a warning.
        try { m_pet.ReadState(s); }
        catch (InvalidDataException e) { Debug.LogWarning($"{GameObject.Name}: {e.Message}; the update is dropped."); }
    }
}
