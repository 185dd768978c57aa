/// <summary>A racer won the race; WinnerId is its network view id.</summary>
public readonly record struct OnPlayerWon(int WinnerId, string Name, CharacterType CharacterType, PetType PetType) : IDomainEvent;
