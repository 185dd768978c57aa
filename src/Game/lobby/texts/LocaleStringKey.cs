/// <summary>
/// Keys of every player-visible text. The gaps between groups are part of the numbering;
/// the notice keys carry exactly the member names of <see cref="NoticeType"/> so a notice
/// finds its text by name.
/// </summary>
public enum LocaleStringKey
{
    LoadingMessage = 0,
    NoInterent = 1,
    Apply = 2,
    Applied = 3,
    QuickPlay = 4,
    Tutorial = 5,
    Leave = 6,
    Complete = 7,
    NotEnoughCoins = 8,
    AdNotReady = 9,
    WaitingForLeaderStart = 10,
    WaitingForPlayersBack = 11,
    WatchAdsToGetCoins = 12,

    PlayCountCondition = 20,
    WinCountCondition = 21,

    GoToSnatchEgg = 50,
    EggWasSnatched = 51,
    SnatchedTheEgg = 52,
    EggRespawn = 53,
    ChargeFullDashEnergy = 54,

    TutorialStart = 100,
    TutorailNoEgg = 101,
    TutorialPunch = 102,
    TutorialGrass = 103,
    TutorialIce = 104,
    TutorialDash = 105,

    ForceUpdate = 200,
    ForceRestart = 201,

    DownloadingCourse = 300,
    DownloadAmount = 301,
    DownloadFailed = 302,

    // The house advert and the store.
    AdvertTag = 400,
    AdvertRewardIn = 401,
    AdvertRewardReady = 402,
    AdvertCharacterTitle = 403,
    AdvertCharacterHint = 404,
    AdvertPetTitle = 405,
    AdvertPetHint = 406,
    Buy = 407,
    WatchVideo = 408,
    Free = 409,
    NoPet = 410,
    GetPetQuestion = 411,
    CoinAdsLeftToday = 412,
    CoinAdsRefillIn = 413,
    SaveFailed = 414,

    // Captions and messages of the home, room and dialog screens.
    Play = 500,
    Credits = 501,
    CreateRoom = 502,
    JoinRoom = 503,
    Store = 504,
    Back = 505,
    Nickname = 506,
    EnterRoomCode = 507,
    OK = 508,
    RoomCode = 509,
    StartRace = 510,
    Matching = 511,
    CodeCopied = 512,
    CreditText = 513,
    RoomNotFound = 514,
    RoomFull = 515,
    RoomClosed = 516,
    CreateRoomFailed = 517,
    OpenRooms = 518,
    NoOpenRooms = 519,
    NewCharacter = 520,
    NewPet = 521,
    Pet = 522,
    TooManyCodes = 523,

    // The debug panel.
    DebugPanelTitle = 600,
    DebugPanelHint = 601,
    DebugOn = 602,
    DebugOff = 603,
}
