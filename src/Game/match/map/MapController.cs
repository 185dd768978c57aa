using Engine;
using Orvane;
using R3;

/// <summary>
/// The component on a map's root: hands the map's parts to the scene when the race starts and plays
/// the three-stage ending (ending, reveal with the result request, then the loop) for the winner.
/// </summary>
public sealed class MapController : Behaviour
{
    private ParallaxController? m_parallax;
    private Transform? m_gift;
    private Transform? m_giftSpawnTransform;
    private PlayableDirector? m_director;
    private List<PlayerSpawnModel> m_playerSpawnModels = new();
    private DisplayCharacterPart? m_displayCharacter;
    private Transform? m_petTarget;
    private bool m_endingCharacterFacingRight;
    /// <summary>How far right of the stage the ending camera looks, in world units.</summary>
    public const float ENDING_FRAMING_OFFSET = 5f;

    private IDisposable? m_endingTimers;
    private MatchContext? m_match;

    public IReadOnlyList<PlayerSpawnModel> PlayerSpawnModels => m_playerSpawnModels;
    public MapTheme Theme { get; set; }
    /// <summary>The course's extent in world units; the camera and the background stay inside it.</summary>
    public MapRect Bounds { get; set; }
    public ParallaxController? Parallax => m_parallax;
    public PlayableDirector? Director => m_director;
    public Transform? GiftSpawnTransform => m_giftSpawnTransform;
    /// <summary>The map's bot path; the racers look their segment up in it from initialisation on.</summary>
    public MapBotPathController? BotPath { get; set; }

    /// <summary>The match the map is raced in: the one the play controller hands it, otherwise the process's.</summary>
    public MatchContext Match { get => m_match ?? GameManager.I.Match; set => m_match = value; }

    /// <summary>Wires the map's parts; called by the map builder before the map wakes.</summary>
    public void Configure(ParallaxController? parallax, Transform? gift, Transform giftSpawn, PlayableDirector director,
        List<PlayerSpawnModel> spawns, DisplayCharacterPart displayCharacter, Transform petTarget, bool endingCharacterFacingRight)
    {
        m_parallax = parallax;
        m_gift = gift;
        m_giftSpawnTransform = giftSpawn;
        m_director = director;
        m_playerSpawnModels = spawns;
        m_displayCharacter = displayCharacter;
        m_petTarget = petTarget;
        m_endingCharacterFacingRight = endingCharacterFacingRight;
    }

    protected override void Awake()
    {
        DomainEvents.Register<OnPlayerWon>(HandleOnPlayerWon);
        DomainEvents.Register<RequestMoveGiftToSpawnPoint>(HandleRequestMoveGiftToSpawnPoint);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnPlayerWon>(HandleOnPlayerWon);
        DomainEvents.Unregister<RequestMoveGiftToSpawnPoint>(HandleRequestMoveGiftToSpawnPoint);
    }

    public void Initialize()
    {
        Match.BotPath = BotPath;
        var container = ContainerManager.I;
        if (container is null) return;
        container.ParallaxBackground = m_parallax;
        if (container.MainCamera is { } camera) camera.BackgroundColor = MapPalette.For(Theme).Sky;
        if (container.PerformCamera is { } perform) perform.Follow = m_gift ?? m_giftSpawnTransform;
    }

    public void HandleRequestMoveGiftToSpawnPoint(RequestMoveGiftToSpawnPoint e)
    {
        if (m_gift is not null && m_giftSpawnTransform is not null) m_gift.Position = m_giftSpawnTransform.Position;
    }

    public void HandleOnPlayerWon(OnPlayerWon e)
    {
        var container = ContainerManager.I;
        if (m_director is null)
        {
            Debug.LogError($"Map '{GameObject.Name}' has no ending director; the ending is skipped.");
            return;
        }
        if (container?.PerformCamera is { } perform)
        {
            perform.Follow = m_director.Transform;
            // The result panel takes the right of the screen: frame the stage left of centre.
            perform.TrackedOffset = new System.Numerics.Vector2(ENDING_FRAMING_OFFSET, 1f);
        }
        container?.CharacterCamera?.GameObject.SetActive(false);
        m_director.GameObject.SetActive(true);
        SetDisplayCharacter(e.CharacterType);
        SetPet(e.PetType);
        GameManager.I.PlaySound(Sound.EndingReveal);
        AudioManager.I?.StopMusic();

        var ending = ResourceManager.I?.GetTimeline(MapTimelineType.Timeline_Ending);
        DisplayEndingTimeline(ending);
        float endingSeconds = (float)(ending?.Duration ?? 0.0);
        m_endingTimers?.Dispose();
        m_endingTimers = Observable.Timer(TimeSpan.FromSeconds(endingSeconds)).Subscribe(_ => StartReveal()).AddTo(this);
    }

    private void StartReveal()
    {
        var reveal = ResourceManager.I?.GetTimeline(MapTimelineType.Timeline_Ending_Reveal);
        DisplayEndingTimeline(reveal);
        DomainEvents.Raise(new RequestShowResult());
        float revealSeconds = (float)(reveal?.Duration ?? 0.0);
        m_endingTimers = Observable.Timer(TimeSpan.FromSeconds(revealSeconds)).Subscribe(_ => PlayEndingLoopTimeline()).AddTo(this);
    }

    public void PlayEndingLoopTimeline()
    {
        DisplayEndingTimeline(ResourceManager.I?.GetTimeline(MapTimelineType.Timeline_Ending_Loop));
        if (m_director is not null) m_director.WrapMode = DirectorWrapMode.Loop;
        DomainEvents.Raise(new OnGameFinished());
        GameManager.I.PlayMusic(BGM.Tamblo);
    }

    public void DisplayEndingTimeline(TimelineAsset? timeline)
    {
        if (m_director is null || timeline is null) return;
        m_director.PlayableAsset = timeline;
        m_director.Time = 0;
        m_director.Play();
    }

    public void SetDisplayCharacter(CharacterType type)
    {
        if (m_displayCharacter is not { } part) return;
        var model = CharacterModelSettings.I.GetModelByType(type);
        part.DisplayObject.SetActive(true);
        if (model is null)
        {
            Debug.LogWarning($"No character model for {type}; the ending figure stays blank.");
            return;
        }
        part.Body.Sprite = Sprites.Get(model.Body);
        part.Face.Sprite = Sprites.Get(model.Face.Normal);
        part.Object.Sprite = Sprites.Get(model.Object);
    }

    public void SetPet(PetType type)
    {
        if (m_petTarget is null) return;
        var model = PetModelSettings.I.GetModelByType(type);
        if (model is not null) m_petTarget.LocalPosition = model.Offset;
        var template = ResourceManager.I?.GetEndingFollowPet();
        if (template is null) return;
        var pet = GameObject.Instantiate(template, m_petTarget.Position);
        pet.GetComponent<PetEndingPerformDisplay>()?.Initialize(type, m_petTarget, m_endingCharacterFacingRight);
    }
}
