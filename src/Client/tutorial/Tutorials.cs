namespace CardClient.Tutorial;

/// <summary>The tutorials a player has finished on this device, as bits of one stored integer.</summary>
[Flags]
public enum Tutorials
{
    None = 0,
    FirstUserExperience = 1,
    AccountSetup = 2,
    MulliganTip = 4,
    StoreTutorial = 8,
    BattleTutorial = 16,
    MissionTutorial = 32,
    HangarTutorial = 64,
    ActiveDropship = 128,
    EditDropship = 256,
    AllTutorials = 511,
}
