/*
 * Holds the game's tuning values in one shared object, which other code reaches as GameSettings.I
 * and which is loaded from the asset named by AssetPath on first use. The private fields carry the
 * values and their defaults, and the properties below expose them, nearly all read-only. The few
 * properties with setters, and the public fields, can be changed while the game runs, and every
 * later reader of the shared object then sees the new value. Nothing here validates or clamps, so
 * related values such as a minimum and its maximum must be kept consistent by whoever edits them.
 */
using System.Numerics;
using Engine;
using Orvane;

/// <summary>The global tuning values of the game. Values without an initialiser are authored in the asset.</summary>
public sealed class GameSettings : SettingsSingleton<GameSettings>
{
    private bool m_useDevelopmentRemoteConfig;
    private bool m_useDebugPanel;
    private bool m_isLocalPlay;
    private Color32 m_pingGreen;
    private Color32 m_pingYellow;
    private Color32 m_pingOrange;
    private Color32 m_pingRed;
    /// <summary>
    /// Starts the zoom range at 10 to 20. Both ends have independent setters that store the value
    /// as given, so a caller that moves one end past the other must move both.
    /// </summary>
    private float m_minOrthographicSize = 10f;
    private float m_maxOrthographicSize = 20f;
    private float m_cameraZoomThreshold = 10f;
    private float m_farthestDistance = 30f;
    private float m_respawnGiftTimer = 15f;
    private Vector3 m_giftRespawnOffset = new(0f,2f,0f);
    private Vector3 m_giftRespawnCheckRayOffset = new(0f,0.5f,0f);
    private float m_giftRespawnMaxHeight = 2.2f;
    /// <summary>
    /// A bit mask with one bit per layer. It has no initialiser, so it is 0, which selects no
    /// layer, until the asset supplies a value.
    /// </summary>
    private int m_giftRespawnLayerMask;
    private float m_giftKnockoutOffset = 0.15f;
    private int m_pathGeneratorLayerMask;
    /// <summary>
    /// Kept apart from the path generator's mask, so a layer added for one is not seen by the other
    /// unless both are edited.
    /// </summary>
    private int m_botPathfindLayerMask;
    private int m_playerSortingOrder = 70;
    private Vector3 m_joyStickDefaultPosition = new(250f,140f,0f);
    /// <summary>
    /// Lower end of a range whose upper end is the next field. Both are 0 until the asset sets
    /// them, and the lower must not exceed the upper.
    /// </summary>
    private float m_minBotStartGameDelay;
    private float m_maxBotStartGameDelay;
    private float m_antitrollCountdownSeconds = 30f;
    /// <summary>
    /// With the defaults, 30 checks of 1 second fit into one 30 second countdown; changing either
    /// value changes that ratio.
    /// </summary>
    private float m_antitrollProgressCheckSeconds = 1f;
    private float m_antitrollGiftProgressMinIncrement = 1f;
    private float m_segmentRefreshInterval = 0.15f;
    private bool m_useKeyboard;
    private bool m_useSlopeModifier;
    /// <summary>
    /// False unless the asset turns it on; the threshold value itself is stored separately in
    /// m_minVelocityThreshold.
    /// </summary>
    private bool m_movementUseMinVelocityThreshold;
    private float m_minSlideSlopeDegrees;
    private float m_minVelocityStep;
    private float m_minVelocityThreshold;
    private float m_resolveCollisionSkinSquared;
    /// <summary>
    /// Stored as a square so it can be compared with a squared length without taking a root. To
    /// allow a distance of 0.5, enter 0.25; the default 1 is the same either way.
    /// </summary>
    private float m_resolveCollisionMaxPenetrationSquared = 1f;
    private float m_movableCollisionMaxDelta = 0.4f;
    private float m_playerAttackMinGap = 1.25f;
    private float m_dodgeDuration = 0.4f;
    private float m_dashingTime = 5f;
    private float m_dashEnergyIncrement = 0.1f;
    private float m_updateDashEnergyDuration = 0.1f;
    /// <summary>
    /// The amount that counts as full. At the default increment of 0.1 it takes 300 increments to
    /// reach 30, and at 5 per hit it takes 6 hits, so raising it slows both ways of charging.
    /// </summary>
    private float m_fullDashEnergy = 30f;
    private float m_chargeDashPerHitted = 5f;
    private float m_chargeFullDashCheckSeconds = 1f;
    private float m_chargeFullDashPlayerProgress = 0.5f;
    private float m_resetCheckProgressSeconds = 15f;
    private float m_botDashCoolDown = 30f;
    /// <summary>
    /// Separate from the general 5 per hit: at 6, five hits add up to 30 where the other value
    /// needs six.
    /// </summary>
    private int m_botChargeDashPerHitted = 6;
    private float m_dashEnergyHitForce = 6f;
    private float m_dashEnergyHitForceBaseAngle = 75f;
    private float m_dashEnergySpawnOffset = 2f;
    private float m_dashEnergyTweenDelay = 1.5f;
    private float m_dashEnergyTweenTime = 0.5f;
    private float m_bounceGimmickBaseForce = 30f;
    private float m_bounceGimmickEggForceModifier = 1f;
    private float m_icePlaySeDistance = 5f;
    private float m_icePlaySeVelocity = 30f;
    private float m_loadingTime = 3f;
    private float m_assignBotWaitSecond = 5f;
    private float m_systemInfoDisplaySecond = 2.5f;
    private float m_petFollowSpeed;
    private int m_winCoinAmount = 300;
    private int m_loseCoinAmount = 100;
    private float m_coinUIWaitToGetCoinsTime = 0.8f;
    private float m_coinUIWaitToLeaveTime = 3f;
    private int m_watchCoinAdsCountPerDay = 3;
    /// <summary>
    /// With the default of 3 views a day, this allows up to 900 coins daily, against 300 for one
    /// win.
    /// </summary>
    private int m_watchCoinAdsRewardAmount = 300;
    private int m_playerNameLength = 10;

    /// <summary>
    /// GameManager.GetSound joins this and the sound's enum name with a slash, so the value must
    /// not end in one.
    /// </summary>
    public string SoundPath = "Audios/SE";
    public string BGMPath = "Audios/BGM";
    /// <summary>
    /// GameManager.PlayMusic assigns this before it looks up the clip, so a volume lowered earlier
    /// is reset even when no clip is found.
    /// </summary>
    public float DefaultMusicVolume = 0.5f;
    public float LowMusicVolume = 0.3f;
    public bool IsBotFrozen;
    public bool UseDebugMap;
    public int DebugMapIndex;
    /// <summary>Local play: bots racing beside the local racer (1–3), or 4 for a race of bots alone.</summary>
    public int LocalPlayBotCount;

    public bool UseDevelopmentRemoteConfig => m_useDevelopmentRemoteConfig;
    public bool UseDebugPanel { get => m_useDebugPanel; set => m_useDebugPanel = value; }
    /// <summary>
    /// MatchContext reads this on each query, so setting it takes effect at once: while true,
    /// Decides is true even on a connected client that is not the master.
    /// </summary>
    public bool IsLocalPlay { get => m_isLocalPlay; set => m_isLocalPlay = value; }
    public Color32 PingGreen => m_pingGreen;
    public Color32 PingYellow => m_pingYellow;
    public Color32 PingOrange => m_pingOrange;
    public Color32 PingRed => m_pingRed;
    public float MinOrthographicSize { get => m_minOrthographicSize; set => m_minOrthographicSize = value; }
    public float MaxOrthographicSize { get => m_maxOrthographicSize; set => m_maxOrthographicSize = value; }
    public float CameraZoomThreshold { get => m_cameraZoomThreshold; set => m_cameraZoomThreshold = value; }
    public float FarthestDistance { get => m_farthestDistance; set => m_farthestDistance = value; }
    public float RespawnGiftTimer => m_respawnGiftTimer;
    public Vector3 GiftRespawnOffset => m_giftRespawnOffset;
    public Vector3 GiftRespawnCheckRayOffset => m_giftRespawnCheckRayOffset;
    public float GiftRespawnMaxHeight => m_giftRespawnMaxHeight;
    public int GiftRespawnLayerMask => m_giftRespawnLayerMask;
    public float GiftKnockoutOffset => m_giftKnockoutOffset;
    public int PathGeneratorLayerMask => m_pathGeneratorLayerMask;
    public int BotPathfindLayerMask => m_botPathfindLayerMask;
    public int PlayerSortingOrder => m_playerSortingOrder;
    public Vector3 JoyStickDefaultPosition => m_joyStickDefaultPosition;
    public float MinBotStartGameDelay => m_minBotStartGameDelay;
    public float MaxBotStartGameDelay => m_maxBotStartGameDelay;
    public float AntitrollCountdownSeconds => m_antitrollCountdownSeconds;
    public float AntitrollProgressCheckSeconds => m_antitrollProgressCheckSeconds;
    public float AntitrollGiftProgressMinIncrement => m_antitrollGiftProgressMinIncrement;
    public float SegmentRefreshInterval => m_segmentRefreshInterval;
    public bool UseKeyboard => m_useKeyboard;
    public bool UseSlopeModifier => m_useSlopeModifier;
    public bool MovementUseMinVelocityThreshold => m_movementUseMinVelocityThreshold;
    public float MinSlideSlopeDegrees => m_minSlideSlopeDegrees;
    public float MinVelocityStep => m_minVelocityStep;
    public float MinVelocityThreshold => m_minVelocityThreshold;
    public float ResolveCollisionSkinSquared => m_resolveCollisionSkinSquared;
    public float ResolveCollisionMaxPenetrationSquared => m_resolveCollisionMaxPenetrationSquared;
    public float MovableCollisionMaxDelta => m_movableCollisionMaxDelta;
    public float PlayerAttackMinGap => m_playerAttackMinGap;
    public float DodgeDuration => m_dodgeDuration;
    public float DashingTime => m_dashingTime;
    public float DashEnergyIncrement => m_dashEnergyIncrement;
    public float UpdateDashEnergyDuration => m_updateDashEnergyDuration;
    public float FullDashEnergy => m_fullDashEnergy;
    public float ChargeDashPerHitted => m_chargeDashPerHitted;
    public float ChargeFullDashCheckSeconds => m_chargeFullDashCheckSeconds;
    public float ChargeFullDashPlayerProgress => m_chargeFullDashPlayerProgress;
    public float ResetCheckProgressSeconds => m_resetCheckProgressSeconds;
    public float BotDashCoolDown => m_botDashCoolDown;
    public int BotChargeDashPerHitted => m_botChargeDashPerHitted;
    public float DashEnergyHitForce => m_dashEnergyHitForce;
    public float DashEnergyHitForceBaseAngle => m_dashEnergyHitForceBaseAngle;
    public float DashEnergySpawnOffset => m_dashEnergySpawnOffset;
    public float DashEnergyTweenDelay => m_dashEnergyTweenDelay;
    public float DashEnergyTweenTime => m_dashEnergyTweenTime;
    public float BounceGimmickBaseForce => m_bounceGimmickBaseForce;
    public float BounceGimmickEggForceModifier => m_bounceGimmickEggForceModifier;
    public float IcePlaySeDistance => m_icePlaySeDistance;
    public float IcePlaySeVelocity => m_icePlaySeVelocity;
    public float LoadingTime => m_loadingTime;
    public float AssignBotWaitSecond => m_assignBotWaitSecond;
    public float SystemInfoDisplaySecond => m_systemInfoDisplaySecond;
    public float PetFollowSpeed => m_petFollowSpeed;
    public int WinCoinAmount => m_winCoinAmount;
    public int LoseCoinAmount => m_loseCoinAmount;
    /// <summary>
    /// Spelled Ui here but UI in the backing field, so a case-sensitive search for one misses the
    /// other.
    /// </summary>
    public float CoinUiWaitToGetCoinsTime => m_coinUIWaitToGetCoinsTime;
    public float CoinUiWaitToLeaveTime => m_coinUIWaitToLeaveTime;
    public int WatchCoinAdsCountPerDay => m_watchCoinAdsCountPerDay;
    public int WatchCoinAdsRewardAmount => m_watchCoinAdsRewardAmount;
    public int PlayerNameLength => m_playerNameLength;

    /// <summary>
    /// Relative path without an extension; it must change together with the asset's location.
    /// </summary>
    public override string AssetPath() => "Settings/GameSettings";
}
