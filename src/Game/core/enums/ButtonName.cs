/// <summary>Button names written into analytics events.</summary>
public enum ButtonName
{
    Play = 0,
    QuickStart = 1,
    Create = 2,
    Join = 3,
    Store = 4,
    PetAdsPlay = 5,
    PlayAgain = 6,
    Leave = 7,
    SwitchPet = 8,
    CoinAdsPlay = 9,
}
