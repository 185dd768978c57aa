using System.Globalization;
using Engine;
using Orvane;

/// <summary>
/// State for the life of the process: the match context (<see cref="Match"/>: who decides, the racers,
/// the egg, the bot path, progress, input), the selections and the room's models; plus the shared sound
/// operations and network properties.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public MapModel? SelectedMap;
    public CharacterType CharacterType = CharacterType.Alpace;
    public CharacterType SelectedCharacterType = CharacterType.Alpace;
    public PetType PetType = PetType.None;
    public List<int> BotSpawnIndexs = new();
    public List<RoomPlayerModel> RoomPlayerModels = new();
    public List<RoomPlayerModel> RoomBotModels = new();
    private bool m_isInitialized;
    public bool QuickStartPlayAgain;
    private bool m_isloggedIn;
    private bool m_isScreenTimeoutDisabled;
    private MatchContext m_match = new();

    private GameManager() { }

    /// <summary>The match context of this process; the composition root installs the one it built.</summary>
    public MatchContext Match { get => m_match; set => m_match = value ?? new MatchContext(); }
    public bool IsInitialized => m_isInitialized;
    public bool IsLoggedIn => m_isloggedIn;

    /// <summary>Keeps the screen awake while in a room; the desktop host reads it.</summary>
    public bool IsScreenTimeoutDisabled
    {
        get => m_isScreenTimeoutDisabled;
        set => m_isScreenTimeoutDisabled = value;
    }

    private IRoomService Room => m_match.Room;

    public void DestroyNetworkObjects()
    {
        if (!Room.IsConnected) return;
        if (m_match.IsMasterClient) Room.DestroyAllRoomObjects();
        else if (Room.LocalActorNumber > 0) Room.DestroyPlayerObjects(Room.LocalActorNumber);
    }

    public void ClearAll()
    {
        m_match.ClearIngameObjects();
        RoomPlayerModels.Clear();
        RoomBotModels.Clear();
        DestroyNetworkObjects();
    }

    public void Initialize() => m_isInitialized = true;

    public void SetCustomProperty(string key, object? value)
    {
        var table = new Dictionary<string, object?>(Room.LocalPlayerProperties) { [key] = value };
        Room.SetLocalPlayerProperties(table);
    }

    public void SetCharacterType(CharacterType type)
    {
        SelectedCharacterType = type;
        CharacterType = type;
        SetCustomProperty(PlayerProperty.CHARACTER_TYPE, (int)type);
        NetworkCache.CharacterType = type;
    }

    public void SetPetType(PetType type)
    {
        PetType = type;
        SetCustomProperty(PlayerProperty.PET_TYPE, (int)type);
        NetworkCache.PetType = type;
    }

    /// <summary>The deep-link service of this platform; the desktop receives no links.</summary>
    public IDeepLinkService DeepLinks { get; set; } = new NoDeepLinkService();

    /// <summary>
    /// Starts the outside services once per process, in this order: event analytics (its handlers follow once its
    /// dependencies are there), the social SDK, deep links, the second analytics service with its handlers, adverts.
    /// </summary>
    public void Login()
    {
        if (m_isloggedIn) return;
        m_isloggedIn = true;
        EventAnalyticsManager.I?.Init();
        SocialSdkManager.I.Init();
        DeepLinks.SetTrackingEnabled(true);
        DeepLinks.Init(HandleDeepLink);
        DeepLinks.SetDebugLogging(true);
        Orvane.ProgressService.I.Initialize();
        ProgressAnalyticsManager.I?.RegisterEvents();
        AdManager.I?.Init();
    }

    private static void HandleDeepLink(DeepLink link)
    {
        if (link.Error is not null) Debug.Log("Error : " + link.Error);
        else if (link.HasControlParameters) Debug.Log("Deeplink params : " + link.LinkJson + link.PropertiesJson);
    }

    /// <summary>
    /// The bots for the free places of the room (master client): a nickname, a character type that no two
    /// racers already share, and a pet each.
    /// </summary>
    public RoomPlayerList AutoAssignBot(int currentPlayerCount) =>
        BotRoster.AutoAssignBot(currentPlayerCount, NetworkSettings.I.DefaultMaxPlayers, RoomCharacterTypes(), BotRandomSettings.I);

    public RoomPlayerModel CreateBotModel(List<CharacterType> exceptTypes) => BotRoster.CreateBotModel(exceptTypes, BotRandomSettings.I);

    /// <summary>The character types the room's players have published.</summary>
    private IEnumerable<CharacterType> RoomCharacterTypes()
    {
        foreach (var properties in Room.RoomPlayerProperties)
        {
            var value = properties.GetValueOrDefault(PlayerProperty.CHARACTER_TYPE);
            long? number = value switch { int i => i, long l => l, byte b => b, _ => null };
            if (number is { } n && n is >= int.MinValue and <= int.MaxValue && Enum.IsDefined((CharacterType)(int)n)) yield return (CharacterType)(int)n;
        }
    }

    public string UpdateNewLogRoomId()
    {
        long seconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        string id = seconds.ToString(CultureInfo.InvariantCulture) + ":" + Room.RoomName;
        Room.SetRoomProperty(PlayerProperty.LOG_ROOM_ID, id);
        return id;
    }

    public bool TryGetLogRoomId(out string? logRoomId)
    {
        if (Room.RoomProperties.TryGetValue(PlayerProperty.LOG_ROOM_ID, out var value))
        {
            logRoomId = value as string;
            return true;
        }
        logRoomId = Room.RoomName;
        return false;
    }

    public void PlaySound(Sound sound, Action<AudioSource>? callback = null)
    {
        if (sound == Sound.None) return;
        var clip = ResourceManager.I?.GetSound(sound);
        if (clip is null) return;
        AudioManager.I?.PlaySound(clip, callback);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        AudioManager.I?.PlaySound(clip, null);
    }

    public void PlayMusic(BGM bgm)
    {
        var audio = AudioManager.I;
        if (audio is null) return;
        audio.MusicVolume = GameSettings.I.DefaultMusicVolume;
        var clip = ResourceManager.I?.GetBGM(bgm);
        if (clip is not null) audio.PlayMusic(clip, loop: true, delay: 0f);
    }

    /// <summary>A sound clip by its member name under the sound folder ("Audios/SE/Jump").</summary>
    public AudioClip? GetSound(Sound sound) =>
        Resources.Load<AudioClip>(string.Format("{0}/{1}", GameSettings.I.SoundPath, sound));
}
