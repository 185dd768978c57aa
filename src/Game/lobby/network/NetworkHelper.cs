using Network;

/// <summary>Small operations on the room service that several controllers share.</summary>
public static class NetworkHelper
{
    /// <summary>Sets one key in the local player's property table and publishes the whole table.</summary>
    public static void SetLocalPlayerProperty(string key, object value)
    {
        var service = NetworkService.Current;
        var table = new PropertyTable(service.LocalPlayer.CustomProperties) { [key] = WireValues.Normalize(value) };
        service.SetPlayerProperties(service.LocalPlayer, table);
    }

    /// <summary>A player property read with the reader's default when absent or of another type.</summary>
    public static T GetPlayerProperty<T>(NetworkPlayer player, string key, T defaultValue) =>
        GetProperty(player.CustomProperties, key, defaultValue);

    /// <summary>A property of a table, with the reader's default when absent or of another type; enumerations travel as integers.</summary>
    public static T GetProperty<T>(IReadOnlyDictionary<string, object?> properties, string key, T defaultValue)
    {
        object? value = properties.GetValueOrDefault(key);
        if (typeof(T).IsEnum && value is int number)
            return Enum.IsDefined(typeof(T), number) ? (T)Enum.ToObject(typeof(T), number) : defaultValue;
        return value is T typed ? typed : defaultValue;
    }
}
