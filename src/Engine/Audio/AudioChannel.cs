namespace Engine;

/// <summary>What a source plays, for the player's separate music and effect volumes.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
