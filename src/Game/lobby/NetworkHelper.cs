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
    public static T GetPlayerProperty<T>(NetworkPlayer player, string key, T defaultValue)
    {
        object? value = player.CustomProperties.GetValueOrDefault(key);
        if (typeof(T).IsEnum && value is int number)
            return (T)Enum.ToObject(typeof(T), number);
        return value is T typed ? typed : defaultValue;
    }
}
