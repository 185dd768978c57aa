/*
 * Turns game events raised through DomainEvents into calls on ProgressService, one call at most
 * for each event. Init initialises that service first and subscribes the handlers afterwards, so
 * events arriving through these subscriptions find it initialised. The handlers share no state and
 * only translate an event's fields into the service's arguments.
 */
using Orvane;

/// <summary>
/// Sends the tutorial's start and completion and the flows of coins, characters and pets to the second analytics
/// service. Started once per process by <see cref="GameManager.Login"/>; its handlers stay for the life of the process.
/// </summary>
public sealed class ProgressAnalyticsManager : ComponentSingleton<ProgressAnalyticsManager>
{
    public const string TUTORIAL = "Tutorial";
    public const string CHARACTER = "Character";
    public const string PET = "Pet";

    private bool m_isRegistered;

    public bool IsRegistered => m_isRegistered;

    public void Init()
    {
        ProgressService.I.Initialize();
        RegisterEvents();
    }

    public void RegisterEvents()
    {
        // A repeated Init initialises the service again but stops here, so no handler is
        // subscribed twice and no flow is counted double.
        if (m_isRegistered) return;
        m_isRegistered = true;
        DomainEvents.Register<TutorialProgressLogEvent>(HandleTutorialProgressLogEvent);
        DomainEvents.Register<UnlockCharacterLogEvent>(HandleUnlockCharacterLogEvent);
        DomainEvents.Register<UnlockPetLogEvent>(HandleUnlockPetLogEvent);
        DomainEvents.Register<GetCoinsLogEvent>(HandleGetCoinsLogEvent);
        DomainEvents.Register<ConsumeCoinsLogEvent>(HandleConsumeCoinsLogEvent);
    }

    public void HandleTutorialProgressLogEvent(TutorialProgressLogEvent e)
    {
        // Any other progress value is dropped without a record.
        if (e.Progress == TutorialProgress.TutorialPlay) ProgressService.I.AddProgressionEvent(ProgressionStatus.Start, TUTORIAL);
        else if (e.Progress == TutorialProgress.TutorialLeave) ProgressService.I.AddProgressionEvent(ProgressionStatus.Complete, TUTORIAL);
    }

    /// <summary>
    /// An unlock counts as one unit gained; coins spent on it are reported only through
    /// ConsumeCoinsLogEvent.
    /// </summary>
    public void HandleUnlockCharacterLogEvent(UnlockCharacterLogEvent e) =>
        ProgressService.I.AddResourceEvent(ResourceFlowType.Source, CHARACTER, 1, e.ResourceType.ToString(), e.CharacterType.ToString());

    public void HandleUnlockPetLogEvent(UnlockPetLogEvent e) =>
        ProgressService.I.AddResourceEvent(ResourceFlowType.Source, PET, 1, e.ResourceType.ToString(), e.PetType.ToString());

    public void HandleGetCoinsLogEvent(GetCoinsLogEvent e) =>
        ProgressService.I.AddResourceEvent(ResourceFlowType.Source, nameof(ItemType.Coin), e.GetCoinsAmount, e.ResourceType.ToString(), nameof(ItemType.Coin));

    /// <summary>
    /// Sink marks the direction and the amount passes unchanged: a cost of 50 is sent as Sink,
    /// "Coin", 50, "Purchase", "Coin".
    /// </summary>
    public void HandleConsumeCoinsLogEvent(ConsumeCoinsLogEvent e) =>
        ProgressService.I.AddResourceEvent(ResourceFlowType.Sink, nameof(ItemType.Coin), e.CostCoinsAmount, nameof(ResourceType.Purchase), nameof(ItemType.Coin));
}
