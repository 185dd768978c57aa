using Engine;

/// <summary>The egg shown at its spawn point during the opening, while the race's egg is still hidden; also where an egg with nobody to go to comes back.</summary>
public sealed class OpeningGiftController : Behaviour
{
    protected override void Awake()
    {
        GameManager.I.Match.OpeningGift = this;
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnGameStarted>(HandleGameStarted);
        GameManager.I.Match.Release(this);
    }

    public void HandleGameStarted(OnGameStarted e) => GameObject.SetActive(false);
}
