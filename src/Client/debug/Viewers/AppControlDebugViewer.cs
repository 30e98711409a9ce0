/*
 * Fills the "Game Control" page with buttons that act on the running match, the battle screen, the
 * application and the cheat dialogs. Each handler looks up its target when pressed, so the page
 * can be built before a match or battle screen exists and keeps no reference to one. Handlers that
 * find their target missing report through Say or Warn, which share the status field at the bottom
 * of the page. The dialog buttons go through ShowDialog, which reuses an open dialog or makes one
 * from the menu's template.
 */
using System.Globalization;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>"Game Control": the match, the application and the cheat dialogs; its last line shows below the buttons.</summary>
public sealed class AppControlDebugViewer : DebugViewer<AppControlDebugViewer>
{
    public const string PAGE_NAME = "Game Control";
    public const string NoMatchToSurrender = "Can't surrender because there is no active game (or CCG gameState)!";
    public const string SurrenderRefused = "Failed to surrender because The Game disallowed it. CODE: ";
    public const string NoBattleScreen = "There is no battle screen to refresh.";
    public const string NoShell = "There is no shell to show the update page.";

    private DebugMenuTextField? statusField;

    public override string PageName => PAGE_NAME;

    protected override bool RemoveWithoutMenu => true;

    /// <summary>The page's last line (a warning or what was done).</summary>
    public string Status => statusField?.Text ?? string.Empty;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Surrender Current Match", SurrenderCurrentMatch);
        page.AddButton("Quit Application", () => World!.Runtime.Device.Quit());
        page.AddButton("Refresh UI", () => WithBattleScreen(ui => ui.RefreshGameDisplayInfo(true)));
        page.AddButton("Refresh Hand", () => WithBattleScreen(ui => ui.PlayerHands?.RefreshHands(false, false)));
        // The template is read from the menu at the press, so without a menu ShowDialog gets null
        // and warns unless the dialog already exists.
        page.AddButton("Add card or command points", () => ShowDialog<CardGiver>(Menu?.CardGiverBlueprint, "CardGiver"));
        page.AddButton("Add currency", () => ShowDialog<DebugCurrencyGiver>(Menu?.CurrencyGiverBlueprint, "DebugCurrencyGiver"));
        page.AddButton("ToggleFPS", () => BundleVersionField.ToggleEnabled(World!.FindComponent<BundleVersionField>(includeInactive: true)));
        page.AddButton("Screen resolution", () => ShowDialog<DebugScreenResolution>(Menu?.ScreenResolutionBlueprint, "DebugScreenResolution"));
        page.AddButton("Open App Page", OpenAppPage);
        // Added last to stand below the buttons. The handlers above use the field only when
        // pressed, after it has been assigned.
        statusField = page.AddTextField(0.08f, string.Empty);
    }

    public void SurrenderCurrentMatch()
    {
        // One pattern covers both a missing game and a game without a state; match and game are
        // set only past this check.
        if (GameShell.theGame is not { gameState: { } match } game)
        {
            Warn(NoMatchToSurrender);
            return;
        }
        var answer = game.Surrender(match.localPlayer, false);
        // Any answer but SUCCEEDED counts as a refusal, and its number is appended to the message.
        if (answer != Game.SUCCEEDED)
            Warn(SurrenderRefused + answer.ToString(CultureInfo.InvariantCulture));
        else
            Say("Surrender sent.");
    }

    private void WithBattleScreen(Action<GameUI> action)
    {
        if (World!.FindComponent<GameUI>() is { } ui)
            action(ui);
        else
            Say(NoBattleScreen);
    }

    private void OpenAppPage()
    {
        if (GameShell.Instance is { } shell)
            shell.ShowUpdateAppPopup();
        else
            Say(NoShell);
    }

    /// <summary>The dialog in the scene, else (with a log line) a new one from its template; shown either way.</summary>
    public T? ShowDialog<T>(Engine.Content.Template? template, string name) where T : DebugDialog
    {
        // Inactive dialogs are searched too, so a hidden one is shown again instead of being
        // doubled. One already marked closed is passed over and a new one is made.
        if (World!.FindComponent<T>(includeInactive: true) is { } existing && !existing.IsClosed)
        {
            existing.Node.SetActive(true);
            return existing;
        }
        PlatformLog.Info("missing dialog: " + name, "Debug");
        if (template is null)
        {
            Warn("The debug menu has no template for " + name);
            return null;
        }
        // Made in the persistent scene and not under the menu, so hiding the menu does not hide
        // the dialog.
        var dialog = World.Instantiate(template.Root, scene: World.PersistentScene);
        dialog.SetActive(true);
        return dialog.GetComponent<T>();
    }

    private void Warn(string line)
    {
        // The line is passed as an argument, so braces inside it are not read as placeholders.
        GameDebug.Warning("{0}", line);
        Say(line);
    }

    /// <summary>
    /// Replaces the previous line; before the page is built it does nothing.
    /// </summary>
    private void Say(string line) => statusField?.SetText(line);
}
