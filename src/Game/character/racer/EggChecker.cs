using Engine;

/// <summary>Moves its object to the racers' trigger layer once the egg has been taken (local play, tutorial).</summary>
public sealed class EggChecker : Behaviour
{
    protected override void Start() => DomainEvents.Register<OnGiftOwned>(HandleGiftOwned);

    protected override void OnDestroy() => DomainEvents.Unregister<OnGiftOwned>(HandleGiftOwned);

    private void HandleGiftOwned(OnGiftOwned e) => GameObject.Layer = (int)Layer.PlayerTrigger;
}
