/// <summary>Move the egg to the map's egg spawn point.</summary>
public readonly record struct RequestMoveGiftToSpawnPoint : IDomainEvent;
