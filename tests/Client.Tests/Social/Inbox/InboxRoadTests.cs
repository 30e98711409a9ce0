/*
 * Runs the inbox inside the client's real main screen, from published notice to the state a click
 * leads to. OpenChatOf signs in, brings up the menu and hands back the MessagesManager; the test
 * publishes its notices and only then clicks the chat button. Rows are read and clicked by their
 * node paths under List, and the effect of a click is seen in the client's UI state.
 */
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social.Inbox;

/// <summary>The inbox as the running client shows it: in the main menu's chat panel, from the shipped layout.</summary>
public sealed class InboxRoadTests : MainScreenTest
{
    private const string List = CanvasPath + "/ChatPanel/Inbox/Scroll/List";

    /// <summary>
    /// Stops at the menu without opening the chat panel, so that the caller can publish first. The
    /// instance is read only after the menu is shown.
    /// </summary>
    private MessagesManager OpenChatOf(string callSign)
    {
        HoldSignedIn(callSign);
        // Must be set before the main screen is shown, so that the menu finds the intro already
        // played.
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        return MessagesManager.Instance!;
    }

    private static string Gift(string text) => JsonMapper.Write(new GuildGiftMessage { Title = "Guild Gift", Description = text });

    private static string News(string title) => JsonMapper.Write(new LinkedMessage { Title = title, Description = "Press here", InternalLink = "STORE" });

    [Fact]
    public void The_chat_panel_lists_the_notices_with_the_gifts_on_top_and_a_gift_leads_to_the_hangar()
    {
        var inbox = OpenChatOf("Ace");
        // The gift is published before the news, so its place on top comes from its priority; by
        // age alone the news would lead.
        inbox.PublishLocalMessage("GUILD_GIFT", Gift("You've received 2 gifts from your guild!"));
        inbox.PublishLocalMessage("NEWS", News("Patch notes"));
        // No row handles this type, so it must add nothing to the list and the count below stays
        // at two.
        inbox.PublishLocalMessage("NOBODY_SHOWS_THIS", "{}");

        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);

        // Inactive children are left out, so only rows the player can see are counted.
        var rows = Reader.Get(List).Children.Where(c => c.ActiveInHierarchy).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal("Guild Gift", Reader.Text(rows[0].Path + "/Header"));
        Assert.Equal("You've received 2 gifts from your guild!", Reader.Text(rows[0].Path + "/Description"));
        Assert.Equal("Just Now", Reader.Text(rows[0].Path + "/Age"));
        Assert.Equal("Patch notes", Reader.Text(rows[1].Path + "/Header"));
        Assert.Equal(MessagesPanel.LIGHT_BACKING_COLOR, rows[0].GetComponent<CardClient.Engine.UI.Image>()!.Color);
        Assert.Equal(MessagesPanel.DARK_BACKING_COLOR, rows[1].GetComponent<CardClient.Engine.UI.Image>()!.Color);
        // Y grows downwards here: the first row must end at or above the top of the second, with
        // half a unit for rounding.
        Assert.True(Reader.Rect(rows[0].Path).Bottom <= Reader.Rect(rows[1].Path).Y + 0.5f);

        Reader.Click(rows[0].Path);
        // The state change may still be under way or already complete, so either counts.
        RunUntil(() => States.CurrentState is HangarUIState || States.NextState is HangarUIState, "the hangar");
    }

    [Fact]
    public void A_news_row_that_names_the_store_takes_the_player_there()
    {
        var inbox = OpenChatOf("Ace");
        inbox.PublishLocalMessage("NEWS", News("Sale"));
        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);

        Reader.Click(Reader.Get(List).Children.First(c => c.ActiveInHierarchy).Path);

        RunUntil(() => States.CurrentState is StoreUIState || States.NextState is StoreUIState, "the store");
    }
}
