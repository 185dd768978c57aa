/// <summary>Tutorial steps written into analytics events.</summary>
public enum TutorialProgress
{
    Play = 0,
    TutorialPlay = 1,
    StartBoard = 2,
    PunchBoard = 3,
    SlowGrassBoard = 4,
    IceBoard = 5,
    DashBoard = 6,
    TutorialLeave = 7,
}
