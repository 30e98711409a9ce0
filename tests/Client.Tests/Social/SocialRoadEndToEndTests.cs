namespace CardClient.Tests.Social;

/// <summary>
/// The social screens on the player's road, two running clients on one local server with its chat
/// server, each driven through its own pointer and keyboard: a line typed in one chat panel shows in the
/// other's, and a guild created in one client is found from the other, which joins it.
/// </summary>
public sealed class SocialRoadEndToEndTests : TwoClientsTest
{
    private const string Canvas = "UIManager/MainUI(Clone)/Canvas";
    private const string Menu = Canvas + "/MainMenu";
    private const string ChatArea = Canvas + "/ChatPanel/ChatArea";
    private const string ChatRows = ChatArea + "/Messages/List";
    private const string FindGuild = "PopUpManager/FindGuildDialog(Clone)/Panel";
    private const string CreateGuild = "PopUpManager/GuildProfileCreateUI(Clone)/Panel";
    private const string GuildScreen = Canvas + "/GuildDialog/Panel";

    private static void TypeInto(PeerProcess peer, string input, string text)
    {
        peer.Step("click " + input);
        peer.Step("type " + text);
    }

    [SkippableFact]
    public void A_line_typed_in_one_chat_shows_in_the_others_and_a_guild_created_in_one_is_found_and_joined_from_the_other()
    {
        var (a, b) = StartTwoClients();
        a.WaitFor("user ");
        b.WaitFor("user ");
        a.WaitFor("chat connected");
        b.WaitFor("chat connected");
        var aName = a.WaitFor("name ")["name ".Length..];
        a.WaitFor("menu");
        b.WaitFor("menu");

        // Both open the chat on the world room; each line typed shows in both panels.
        a.Step("click " + Menu + "/ChatButton");
        b.Step("click " + Menu + "/ChatButton");
        TypeInto(a, ChatArea + "/EntryBar/InputField", "Hello from A <b>bold</b>");
        a.Step("key Enter");
        b.Step("see " + ChatRows + "|Hello from A <b>bold</b>");
        b.Step("see " + ChatRows + "|" + aName);
        a.Step("see " + ChatRows + "|Hello from A <b>bold</b>");
        TypeInto(b, ChatArea + "/EntryBar/InputField", "Hi A, B here");
        b.Step("key Enter");
        a.Step("see " + ChatRows + "|Hi A, B here");
        a.Step("key Escape");
        b.Step("key Escape");

        // A, in no guild, creates one from the guild finder and leads it.
        a.Step("click " + Menu + "/TopBar/GuildButton");
        a.Step("click " + FindGuild + "/CreateButton");
        TypeInto(a, CreateGuild + "/NameInput", "Road Runners");
        TypeInto(a, CreateGuild + "/DescriptionInput", "Made on the road.");
        a.Step("click " + CreateGuild + "/Insignia/InsigniaChoice(Clone)");
        a.Step("click " + CreateGuild + "/ConfirmButton");
        var guildId = a.WaitFor("guild ")["guild ".Length..];
        Assert.NotEqual(string.Empty, guildId);

        // B searches for it, opens it from its row and joins: the guild screen lists A.
        b.Step("click " + Menu + "/TopBar/GuildButton");
        TypeInto(b, FindGuild + "/Search", "road");
        b.Step("key Enter");
        b.Step("click-text " + FindGuild + "/Results/List|Road Runners");
        b.Step("see " + GuildScreen + "/Title|Road Runners");
        b.Step("see " + GuildScreen + "/Side/JoinLeaveButton|JOIN");
        b.Step("click " + GuildScreen + "/Side/JoinLeaveButton");
        Assert.Equal("guild " + guildId, b.WaitFor("guild "));
        b.Step("see " + GuildScreen + "/Members/List|" + aName);
    }
}
