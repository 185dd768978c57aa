/// <summary>The egg's ownership state.</summary>
public enum GiftState
{
    Unowned = 0,
    Owned = 1,
    Cooldown = 2,
}
