using CardClient.Tutorial;

namespace CardClient.Tests.Support;

/// <summary>
/// A returning player whose menu guides are done: the store's guided purchase, the hangar's guide and the
/// first battle. Its menu is free of the advisor, so the tests that are not about the guides reach every
/// button. The guides' own tests start from a new player instead.
/// </summary>
public static class MenuGuidesDone
{
    public const Tutorials Flags = Tutorials.StoreTutorial | Tutorials.HangarTutorial | Tutorials.BattleTutorial;

    public static void Set() => TutorialManager.SetCompletedTutorial(Flags);
}
