using System.Globalization;
using Engine;
using Orvane;

/// <summary>
/// Match-wide state for the life of the process: how the player joined, the racers of the current
/// match, the selections, the room's models; plus the shared sound operations and network properties.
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
    private readonly List<DemoScene> m_players = new();
    private bool m_isInitialized;
    public JoinGameType JoinGameType = JoinGameType.NotJoined;
    public bool QuickStartPlayAgain;
    private bool m_isloggedIn;
    private bool m_isScreenTimeoutDisabled;
    private GiftController? m_gift;
    private OpeningGiftController? m_openingGift;
    private readonly GiftPositionTracker m_giftPositionTracker = new();
    private MapBotPathController? m_BotPathController;

    private GameManager() { }

    public IReadOnlyList<DemoScene> Players => m_players;
    /// <summary>The egg of the current match; set by the egg when it is created, cleared when it goes.</summary>
    public GiftController? Gift { get => m_gift; set => m_gift = value; }
    /// <summary>The egg shown during the opening of the current map.</summary>
    public OpeningGiftController? OpeningGift { get => m_openingGift; set => m_openingGift = value; }
    public GiftPositionTracker GiftPositionTracker => m_giftPositionTracker;
    /// <summary>The bot path of the current map; set by the map controller.</summary>
    public MapBotPathController? BotPathController { get => m_BotPathController; set => m_BotPathController = value; }
    public bool IsInitialized => m_isInitialized;
    public bool IsLoggedIn => m_isloggedIn;
    public bool IsTutorial => JoinGameType == JoinGameType.Tutorial;
    public bool IsLocalPlayOrTutorial => GameSettings.I.IsLocalPlay || IsTutorial;

    /// <summary>Keeps the screen awake while in a room; the desktop host reads it.</summary>
    public bool IsScreenTimeoutDisabled
    {
        get => m_isScreenTimeoutDisabled;
        set => m_isScreenTimeoutDisabled = value;
    }

    private static IRoomService Room => RoomService.Current;

    public void TryAddPlayer(DemoScene player)
    {
        if (Room.IsConnected && m_players.Contains(player)) return;
        m_players.Add(player);
        DomainEvents.Raise(new OnPlayerChanged());
    }

    public void TryDestroyPlayer(DemoScene player)
    {
        if (!m_players.Remove(player)) return;
        DomainEvents.Raise(new OnPlayerChanged());
    }

    public void DestroyNetworkObjects()
    {
        if (!Room.IsConnected) return;
        if (Room.IsMasterClient) Room.DestroyAllRoomObjects();
        else if (Room.LocalActorNumber > 0) Room.DestroyPlayerObjects(Room.LocalActorNumber);
    }

    public void ClearIngameObjects()
    {
        m_players.Clear();
        m_gift = null;
        m_openingGift = null;
    }

    public void ClearAll()
    {
        ClearIngameObjects();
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

    /// <summary>Starts the outside services once per process.</summary>
    public void Login()
    {
        if (m_isloggedIn) return;
        m_isloggedIn = true;
        // Analytics, social, deep-link and advert services are started here, in that order, as they are added.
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
