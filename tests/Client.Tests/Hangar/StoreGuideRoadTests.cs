using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The guided first purchase of a new player in the running client, driven by the pointer: the menu points
/// at the store, the store at the guide's offer (holding the way back), and after the purchase the menu
/// points at the hangar.
/// </summary>
public sealed class StoreGuideRoadTests : HangarRoadTest
{
    private const string MenuBubble = MenuPath + "/TalkBubble";
    private const string MenuBlocker = MenuPath + "/TutorialBlocker";
    private const string Canvas = StoreScreenTests.Canvas;
    private const string StoreBubble = Canvas + "/TutorialBubble";
    private const string BackButton = Canvas + "/BackButton";
    private const string GuidePrice = StoreScreenTests.TokenOffer + "/TokenButton/Price";
    private const string Highlight = GuidePrice + "/PurchaseHighlight";
    private const string Result = StoreScreenTests.Result;

    private StoreUI? StoreScreen => Reader.Find(StoreUI.SceneName)?.GetComponent<StoreUI>();

    private bool IsStoreShown => States.CurrentState is StoreUIState { IsLoaded: true } && !States.LoadingScreenVisible && StoreScreen is { CatalogueAnswered: true };

    private bool BackHeld => !Reader.Get(BackButton).GetComponent<Button>()!.Interactable;

    // The label's whole text: the bubble types it out letter by letter.
    private bool Says(string bubble, string key) => Shown(bubble) && Reader.Get(bubble + "/Text").GetComponent<Label>()!.Text == Loc.UITexts(key);

    /// <summary>A new account (its first match played) on the menu, its details read from the server.</summary>
    private void NewPlayerOnMenu(int? tokens = null, Tutorials done = Tutorials.None)
    {
        TutorialManager.SetCompletedTutorial(Tutorials.FirstUserExperience | done);
        HoldSignedIn("Rookie");
        if (tokens is { } t)
            Server.State.Change(Server.State.FindAccount(AccountManager.profile!.userId)!, a => a.GameProfile.tokens = t);
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => AccountManager.profile!.details!.Credits > 0 && StoreManager.Instance.HasCatalogue, "the account's details and the catalogue");
        Host.RunFrames(2);
    }

    private void OpenStore()
    {
        Reader.Click(MenuPath + "/StoreButton");
        RunUntil(() => IsStoreShown, "the store and its catalogue");
        Host.RunFrames(2);
    }

    [Fact]
    public void A_new_player_is_led_from_the_menu_to_the_store_buys_the_guide_pack_and_is_then_led_to_the_hangar()
    {
        NewPlayerOnMenu();
        Assert.Equal(30, AccountManager.profile!.details!.Tokens);
        RunUntil(() => Says(MenuBubble, "Tutorial:FUE_OpenStore"), "the menu's store guide");
        Assert.True(Shown(MenuBlocker + "/StoreButton"));

        OpenStore();
        Assert.True(Says(StoreBubble, "Tutorial:FUE_StorePurchase"));
        Assert.False(Reader.Get(StoreBubble).GetComponent<TalkBubbleComponent>()!.IsArmed);
        Assert.Equal("25", Reader.Text(GuidePrice));
        Assert.True(Shown(Highlight));
        Assert.True(BackHeld);
        // The held back button takes no press: the store stays.
        Reader.Click(BackButton);
        Host.RunFrames(10);
        Assert.True(IsStoreShown);

        Reader.Click(StoreScreenTests.TokenOffer + "/TokenButton");
        Host.RunFrames(2);
        Reader.Click(StoreScreenTests.Confirmation + "/Panel/ConfirmButton");
        RunUntil(() => Shown(Result), "the result dialog");
        Assert.Equal(StoreTexts.SucceededHeader, Reader.Text(Result + "/Panel/Header"));
        Assert.True(TutorialManager.HasCompletedTutorial(Tutorials.StoreTutorial));
        Assert.False(BackHeld);
        Assert.False(Shown(StoreBubble));
        Assert.False(Shown(Highlight));

        Reader.Click(Result + "/Panel/Buttons/CloseButton");
        Host.RunFrames(2);
        Reader.Click(BackButton);
        RunUntil(() => MenuShown && !States.LoadingScreenVisible, "the menu again");
        RunUntil(() => Says(MenuBubble, "Tutorial:FUE_OpenHangar"), "the menu's hangar guide");
        Assert.True(Shown(MenuBlocker + "/HangarButton"));
        Assert.False(Shown(MenuBlocker + "/StoreButton"));
    }

    public static TheoryData<int, Tutorials, bool, bool> StoreGuideCases => new()
    {
        // tokens, guides done, guide shown, back held
        { 9, Tutorials.None, false, false },
        // Too few tokens for the offer: the advisor points at it, but the way back stays open.
        { 10, Tutorials.None, true, false },
        { 25, Tutorials.None, true, true },
        { 50, MenuGuidesDoneFlags, false, false },
    };

    private const Tutorials MenuGuidesDoneFlags = Support.MenuGuidesDone.Flags;

    [Theory]
    [MemberData(nameof(StoreGuideCases))]
    public void The_store_guide_follows_the_tokens_and_the_flag(int tokens, Tutorials done, bool guide, bool held)
    {
        NewPlayerOnMenu(tokens, done);
        Assert.Equal(tokens, AccountManager.profile!.details!.Tokens);
        OpenStore();

        Assert.Equal(guide, Says(StoreBubble, "Tutorial:FUE_StorePurchase"));
        Assert.Equal(guide, Shown(Highlight));
        Assert.Equal(held, BackHeld);
    }
}
