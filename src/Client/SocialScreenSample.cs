using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient;

/// <summary>
/// The social sample screens, for screenshots, on the client's own road: the "main" sample signs in and
/// reaches the menu, then this one makes the sample players and guilds on the local server
/// (<see cref="SocialSampleWorld"/>) and opens the screen as a player would: "chat" (with messages of
/// sample players, and one of the player's own when a chat server answers), "guild" (the player an
/// officer of a guild of twelve), "guildsearch", "leaderboards" and "profile" (a member of the player's
/// guild).
/// </summary>
public sealed class SocialScreenSample : Component
{
    public const string Chat = "chat";
    public const string Guild = "guild";
    public const string GuildSearch = "guildsearch";
    public const string Leaderboards = "leaderboards";
    public const string Profile = "profile";

    public static readonly IReadOnlyList<string> Names = new[] { Chat, Guild, GuildSearch, Leaderboards, Profile };

    private const float ChatPatience = 15f;
    private const float SeedPatience = 60f;

    private static readonly (string Name, string Avatar, string Text, int MinutesAgo)[] SampleMessages =
    {
        ("Raven", "avatar_03", "Anyone up for a casual match? I want to try my new Harrowan dropship.", 14),
        ("Kestrel", "avatar_04", "The Kraken missions pay double supply this week.", 9),
        ("Bastion", "avatar_05", "gg everyone, that last Colossar rush was brutal", 3),
    };

    public string screen = Chat;

    private IReadOnlyList<int> samplePlayers = Array.Empty<int>();

    public static bool Handles([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? screen) => screen is not null && Names.Contains(screen);

    public static void Show(EngineRuntime runtime, string screen)
    {
        var node = new Node("SocialScreenSample");
        runtime.World.PersistentScene.AddRoot(node);
        node.AddComponent<SocialScreenSample>().screen = screen;
    }

    protected override void OnBegin() => StartRoutine(Run());

    private IEnumerator Run()
    {
        while (Menu() is not { IntroPlaying: false } menu || !menu.Node.ActiveInHierarchy || AccountManager.profile?.details is null)
            yield return null;
        if (screen == Chat)
        {
            yield return ShowChat();
            yield break;
        }
        yield return SeedWorld();
        if (screen == Leaderboards)
        {
            Press(Menu()?.LeaderboardsButton);
            yield break;
        }
        // The player's guild as the guild service now has it.
        var asked = false;
        GuildManager.Instance?.RequestCurrentGuild(_ => asked = true);
        var waited = 0f;
        while (!asked && waited < 15f)
        {
            waited += World!.Runtime.Clock.UnscaledDeltaTime;
            yield return null;
        }
        switch (screen)
        {
            case Guild:
                Press(Menu()?.GuildButton);
                break;
            case GuildSearch:
                FindGuildDialog.Open();
                break;
            case Profile:
                // A member of the player's guild: the player, an officer, may remove, re-rank and gift.
                CharacterUI.Open(samplePlayers.Count > 5 ? samplePlayers[5].ToString(CultureInfo.InvariantCulture) : null);
                break;
        }
    }

    private IEnumerator ShowChat()
    {
        Press(Menu()?.ChatButton);
        yield return null;
        // The world room, whatever guild an earlier run left the player in.
        ChatManager.Instance?.SetActiveChannel(ChatManager.ChannelType.GLOBAL);
        var panel = World!.FindComponent<ChatPanel>();
        var now = SocialTime.UtcNow;
        for (var i = 0; i < SampleMessages.Length; i++)
        {
            var (name, avatar, text, minutes) = SampleMessages[i];
            panel?.AddChatMessage("sample" + i.ToString(CultureInfo.InvariantCulture), name, text, now.AddMinutes(-minutes));
            if (panel?.MessageListParent?.Children.LastOrDefault()?.GetComponent<ChatMessageRowUI>() is { } row)
                AvatarManager.Instance?.RequestAvatarSprite(avatar, (_, sprite) =>
                {
                    if (row.Alive() && sprite is not null)
                        row.SetAvatar(sprite);
                });
        }
        // The player's own line goes through the chat server when one answers; an error ends the wait early.
        var failed = false;
        Action<ChatErrorType, string> onError = (_, _) => failed = true;
        ChatManager.Instance?.onChatErrorEvent.Subscribe(onError);
        var waited = 0f;
        while (!InWorldRoom() && !failed && waited < ChatPatience)
        {
            waited += World!.Runtime.Clock.UnscaledDeltaTime;
            yield return null;
        }
        ChatManager.Instance?.onChatErrorEvent.Unsubscribe(onError);
        if (InWorldRoom())
        {
            var chat = ChatManager.Instance!;
            // Sent through the world room: it comes back from the chat server as the player's own row.
            chat.SendRoomMessage("Count me in! Send me a challenge.", string.Empty, ChatManager.ChannelType.GLOBAL);
        }
        else
        {
            GameDebug.Warning("No chat server answered within {0} s: the chat sample shows sample messages only.", ChatPatience);
            var own = AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture);
            panel?.AddChatMessage(own, "You", "Count me in! Send me a challenge.", now);
        }
    }

    private IEnumerator SeedWorld()
    {
        var profile = AccountManager.profile!;
        var runtime = World!.Runtime;
        var done = false;
        async Task SeedAsync()
        {
            try
            {
                var ids = await SocialSampleWorld.SeedAsync(new Uri(ServerInterface.serverAddress), profile.userId, profile.sessionId ?? string.Empty, CancellationToken.None);
                runtime.Post(() => samplePlayers = ids);
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException or Newtonsoft.Json.JsonException)
            {
                runtime.Post(() => GameDebug.Warning("The sample players could not be made: {0}", e.Message));
            }
            finally
            {
                runtime.Post(() => done = true);
            }
        }
        _ = Task.Run(SeedAsync);
        var waited = 0f;
        while (!done && waited < SeedPatience)
        {
            waited += runtime.Clock.UnscaledDeltaTime;
            yield return null;
        }
        if (!done)
            GameDebug.Warning("The sample players were not made within {0} s.", SeedPatience);
    }

    private static bool InWorldRoom() =>
        ChatManager.Instance is { IsConnected: true } chat && chat.GetOnlineMembers(ChatManager.ChannelType.GLOBAL).Count > 0;

    private MainMenuUI? Menu() => UIManager.CurrentUI?.GetComponentInChildren<MainMenuUI>();

    private static void Press(Engine.UI.Button? button) => button?.Press();
}
