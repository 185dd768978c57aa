using Engine;
using Orvane;

/// <summary>The player's network-related choices on the device. Every write is saved at once; absent values read as defaults.</summary>
public static class NetworkCache
{
    public const string KEY_NICKNAME = "NETWORK_NICKNAME";
    public const string KEY_ROOMCODE = "NETWORK_ROOMCODE";
    public const string KEY_CHARACTERTYPE = "CACHE_CHARACTERTYPE";
    public const string KEY_PET = "CACHE_PET";

    /// <summary>The cached nickname; an absent or empty one reads as the default user name.</summary>
    public static string Nickname
    {
        get
        {
            string name = SafeGetString(KEY_NICKNAME);
            return name.Length > 0 ? name : NetworkSettings.I.DefaultUserName;
        }
        set => SetString(KEY_NICKNAME, value);
    }

    /// <summary>The name of the private room last joined; empty for a visible room.</summary>
    public static string RoomCode
    {
        get => SafeGetString(KEY_ROOMCODE);
        set => SetString(KEY_ROOMCODE, value);
    }

    public static CharacterType CharacterType
    {
        get => (CharacterType)DeviceCache.GetInt(KEY_CHARACTERTYPE);
        set => DeviceCache.SetInt(KEY_CHARACTERTYPE, (int)value);
    }

    public static PetType PetType
    {
        get => (PetType)DeviceCache.GetInt(KEY_PET);
        set => DeviceCache.SetInt(KEY_PET, (int)value);
    }

    /// <summary>The stored text, or the empty text when there is none.</summary>
    public static string SafeGetString(string key) => PreferenceStore.GetString(key, "") ?? "";

    private static void SetString(string key, string? value)
    {
        PreferenceStore.SetString(key, value ?? "");
        PreferenceStore.Save();
    }
}
