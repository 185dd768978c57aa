using System.Numerics;

/// <summary>A punch or dash hit a racer; ids are network view ids of the racers.</summary>
public readonly record struct OnPlayerAttacked(int AttackerId, bool IsDashingAttack, int DefenderId, Vector3 HitDirection, float HitForce) : IDomainEvent;
