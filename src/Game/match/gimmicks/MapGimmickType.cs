/// <summary>Kinds of objects on a map's "Gimmicks" layer (the Tiled object type).</summary>
public enum MapGimmickType
{
    BouncePad = 0,
    Oil = 1,
    SlowGrass = 2,
    Rotator = 3,
    Tree = 4,
    SignBoard = 5,
}
