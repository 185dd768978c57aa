using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>One pet of the catalogue: its inventory id, picture, how it is obtained and where it floats.</summary>
public sealed class PetModel
{
    [JsonConverter(typeof(JsonStringEnumConverter<PetType>))]
    public PetType Type;
    public int ItemId;
    public string Sprite = "";
    public int Price;
    public bool WatchAdsToPurchase;
    public Vector3 Offset;
}
