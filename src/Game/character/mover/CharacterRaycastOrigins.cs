using System.Numerics;

/// <summary>Corners of the mover's box shrunk by the skin width, where its rays start.</summary>
public struct CharacterRaycastOrigins
{
    public Vector3 topLeft;
    public Vector3 bottomRight;
    public Vector3 bottomLeft;
}
