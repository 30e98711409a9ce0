using CardClient.Board;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>Finds the battle screen among the shell's views.</summary>
internal static class BattleScreens
{
    /// <summary>The active view when it is the battle screen; otherwise none, with a warning.</summary>
    public static IBattleScreen? Active()
    {
        var active = BaseUI.ActiveUI;
        if (active is IBattleScreen screen)
            return screen;
        GameDebug.Warning("Failed to get ActiveUI of Type {0}, found {1}", "GameUI", active?.GetType().Name ?? "[Null]");
        return null;
    }
}
