/*
 * Pairs a character with a record type and the count required of it, and asks PlayerRecordManager
 * whether the player has met that.
 */
using System.Text.Json.Serialization;

/// <summary>What a character needs before it can be chosen.</summary>
public sealed class CharacterConditionModel
{
    [JsonConverter(typeof(JsonStringEnumConverter<CharacterType>))]
    public CharacterType Type;

    [JsonConverter(typeof(JsonStringEnumConverter<RecordType>))]
    public RecordType RequiredRecordType;

    public int RequiredCount;

    /// <summary>
    /// Worked out on each read, so it stays out of the JSON.
    /// </summary>
    [JsonIgnore]
    public bool IsSatisfied => PlayerRecordManager.IsSatisfied(RequiredRecordType, RequiredCount);
}
