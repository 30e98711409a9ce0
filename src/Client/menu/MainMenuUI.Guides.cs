using System.Collections;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tutorial;

namespace CardClient.Menu;

// The guides of new players (store, hangar, first battle) and the guild area.
public sealed partial class MainMenuUI
{
    public const int StoreGuideTokens = 10;
    public const float BattleGuideSeconds = 15f;

    public const string NoProfileTitle = "Server not avilable";
    public const string NoProfileText = "The Korvalis Vanmark® could not pull down the user profile. Please try again later.";

    /// <summary>Seconds the guild area waits for the signed-in account before it says the profile is missing.</summary>
    public const int ProfileWaitSeconds = 10;

    /// <summary>
    /// Shows the guide that fits the tutorial flags and the tokens: the store, else the hangar, else the
    /// first battle. Nothing while the intro plays or the advisor's bubble is up. Also a timer callback.
    /// </summary>
    public void CheckTutorialStatus(object? data, string? tag)
    {
        if (IsDestroyed || IntroPlaying || !TalkBubbleObject.Alive() || TalkBubbleObject.Node.ActiveSelf)
            return;
        if (StoreGuideDue)
        {
            TalkBubbleObject.SetText("Tutorial:FUE_OpenStore", -1f, 0);
            TutorialBlocker?.ShowStoreButton(HighlightEffect());
            Hide(BattleButtonHighlight);
        }
        else if (TutorialManager.HasCompletedTutorial(Tutorials.StoreTutorial) && !TutorialManager.HasCompletedTutorial(Tutorials.HangarTutorial))
        {
            TalkBubbleObject.SetText("Tutorial:FUE_OpenHangar", -1f, 2);
            TutorialBlocker?.ShowHangarButton(HighlightEffect());
            Hide(BattleButtonHighlight);
        }
        else
        {
            CheckBattleTutorialComplete();
        }
    }

    // The store's guide leaves the player only the Store button, to buy the store guide's offer: tokens that
    // cannot pay for it would send the player back and forth between the two screens, so the menu stays free.
    private bool StoreGuideDue =>
        !TutorialManager.HasCompletedTutorial(Tutorials.StoreTutorial)
        && (AccountManager.profile?.details?.Tokens ?? PlayerProfileNone) >= Math.Max(StoreGuideTokens, Hangar.StoreUI.GuideOfferTokens)
        && (MenuLinks.StoreHasCatalogue?.Invoke() ?? false);

    /// <summary>
    /// The catalogue came after the menu: the battle guide that stood in while it was missing gives way to
    /// the store's, which comes first.
    /// </summary>
    private void OnCatalogueArrived()
    {
        if (IsDestroyed)
            return;
        if (StoreGuideDue && TalkBubbleObject.Alive() && TalkBubbleObject.IsArmed)
        {
            TalkBubbleObject.Hide();
            Hide(BattleButtonHighlight);
        }
        CheckTutorialStatus(null, null);
    }

    private const int PlayerProfileNone = PlayerProfile.Details.NONE;

    private void CheckBattleTutorialComplete()
    {
        if (!TalkBubbleObject.Alive() || TutorialManager.HasCompletedTutorial(Tutorials.BattleTutorial))
            return;
        TalkBubbleObject.SetText("Tutorial:FUE_PlayBattle", BattleGuideSeconds, 1);
        if (BattleButtonHighlight.Alive())
            BattleButtonHighlight.SetActive(true);
    }

    /// <summary>The guide's highlight effect, made once from its blueprint.</summary>
    private Node? HighlightEffect()
    {
        if (!ButtonTutorialFX.Alive() && MainMenuButtonFXBlueprint.Alive())
        {
            ButtonTutorialFX = World!.Instantiate(MainMenuButtonFXBlueprint, TutorialBlocker?.Node ?? Node);
            ButtonTutorialFX.SetActive(true);
        }
        return ButtonTutorialFX;
    }

    /// <summary>
    /// Waits for the signed-in account, looking at once and then once a second; with it the guild area is
    /// filled. Still without one after <see cref="ProfileWaitSeconds"/>, the player hears the profile is
    /// missing: one popup, never a second while the first is shown or waiting.
    /// </summary>
    private IEnumerator RequestGuildInfo()
    {
        for (var looks = 0; ; looks++)
        {
            if (AccountManager.profile is not null)
            {
                ShowGuild(GuildManager.Instance?.LocalPlayerCurrentProfile);
                if (GuildManager.Instance is { } guilds)
                {
                    guilds.OnGuildChanged.Subscribe(ShowGuild);
                    guilds.RequestCurrentGuild();
                    guilds.RequestGiftStatus();
                }
                yield break;
            }
            if (looks == ProfileWaitSeconds)
                break;
            yield return new WaitForSeconds(1f);
        }
        GameDebug.Error("MainMenuUI.RequestGuildInfo failed to obtain user info ");
        if (noUserAccountDialogId > 0 && PopUpManager.IsPopupRequestAlive(noUserAccountDialogId))
            yield break;
        noUserAccountDialogId = PopUpManager.ShowOk(NoProfileTitle, NoProfileText, () => noUserAccountDialogId = 0);
    }

    /// <summary>The player's guild as the guild manager holds it: none, or a record without an id, is no guild.</summary>
    private void ShowGuild(GuildProfile? guild)
    {
        if (IsDestroyed)
            return;
        if (guild is { id.Length: > 0 })
            OnGuildProfileRecieved(guild.name ?? string.Empty, guild.avatarId);
        else
            OnGuildProfileRecieved(null, null);
    }

    /// <summary>The player's guild (its name and insignia id), or none: the guild area, and the guild button usable.</summary>
    public void OnGuildProfileRecieved(string? guildName, string? insigniaId)
    {
        _hasGuild = guildName is not null;
        if (_hasGuild)
        {
            if (GuildName.Alive())
                GuildName.Text = guildName!;
            if (GuildInsignia.Alive())
            {
                SetInsigniaAlpha(0f);
                GuildInsignia.LoadAvatar(insigniaId, OnGuildInsigniaLoaded);
            }
            Hide(FindGuildImage);
        }
        else
        {
            if (GuildName.Alive())
                GuildName.Text = "Join Guild";
            Hide(GuildInsignia?.Node);
            if (FindGuildImage.Alive())
                FindGuildImage.SetActive(true);
        }
        if (GuildButton.Alive())
            GuildButton.Interactable = true;
    }

    private void OnGuildInsigniaLoaded(Node node)
    {
        if (!IntroPlaying)
            ShowInsignia();
    }

    private void ShowInsignia()
    {
        SetInsigniaAlpha(1f);
        GuildInsignia!.Node.SetActive(true);
    }

    private void SetInsigniaAlpha(float alpha)
    {
        if (GuildInsignia?.Image is { } image)
            image.Color = new Color(1f, 1f, 1f, alpha);
    }
}
