/// <summary>A pet bots may take (None: no pet), with its weight in the draw.</summary>
public sealed class BotPetTypeModel
{
    public PetType Type;
    public int Weight;

    public BotPetTypeModel() { }

    public BotPetTypeModel(PetType type, int weight)
    {
        Type = type;
        Weight = weight;
    }
}
