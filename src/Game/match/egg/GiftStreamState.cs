/// <summary>The egg's visibility record: sprite shown, solid collider on, pickup area on, animation running.</summary>
public readonly record struct GiftStreamState(bool Sprite, bool Solid, bool Trigger, bool Animator) : IStreamState<GiftStreamState>
{
    public void Write(IStateStreamWriter stream)
    {
        stream.Write(Sprite);
        stream.Write(Solid);
        stream.Write(Trigger);
        stream.Write(Animator);
    }

    public static GiftStreamState Read(IStateStreamReader stream) => new(stream.ReadBool(), stream.ReadBool(), stream.ReadBool(), stream.ReadBool());
}
