/// <summary>In-race notices.</summary>
public enum NoticeType
{
    /// <summary>
    /// Zero, so a default RequestShowNotice or RequestShowTutorialNotice carries this notice; no
    /// member stands for "no notice".
    /// </summary>
    GoToSnatchEgg = 0,
    EggWasSnatched = 1,
    SnatchedTheEgg = 2,
    EggRespawn = 3,
    TutorialStart = 4,
    TutorailNoEgg = 5,
    TutorialPunch = 6,
    TutorialGrass = 7,
    TutorialIce = 8,
    TutorialDash = 9,
    ChargeFullDashEnergy = 10,
    TutorialEggAhead = 11,
}
