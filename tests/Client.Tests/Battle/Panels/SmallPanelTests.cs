/*
 * Covers the small parts around the battle board: quick chat, the timed notice, the camera rig,
 * the commander menu, the battle camera and the reading of interaction notices from chat. Each
 * test builds just the nodes its component needs and steps the headless host, since most of these
 * components do their work in the frame loop. Tests that depend on the rules start a match first,
 * and keep the hands where play must have begun.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Battle.Dialogs;

namespace CardClient.Tests.Battle.Panels;

public sealed class SmallPanelTests : DialogTest
{
    private Node LabelNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        // Without a parent the node becomes a root of the scene, so that its components take part
        // in the host's frames.
        if (parent is null)
            Scene.AddRoot(node);
        else
            node.SetParent(parent);
        node.AddComponent<Label>();
        return node;
    }

    private QuickChatManager QuickChat()
    {
        var chat = Screen.Node.AddComponent<QuickChatManager>();
        // Four texts make 0 to 3 the valid message ids. Both bubbles start hidden because an
        // active bubble holds the next message back.
        chat.chatStrings = new List<string> { "Good luck!", "Well played", "Nice card", "Thanks" };
        chat.playerChatObject = LabelNode("PlayerBubble");
        chat.opponentChatObject = LabelNode("OpponentBubble");
        chat.playerChatObject.SetActive(false);
        chat.opponentChatObject.SetActive(false);
        Host.Step();
        return chat;
    }

    [Fact]
    public void A_quick_chat_message_the_rules_refuse_is_offered_every_frame_until_it_is_taken_and_then_shows_in_the_own_bubble()
    {
        StartMatch();
        var chat = QuickChat();
        chat.OnQuickChat(2);
        Assert.Equal(1, Screen.MenuCloses);
        // The hands are not kept yet, so half a second of frames must leave message 2 queued and
        // no event in the match.
        Host.RunFrames(30);
        Assert.Equal(2, chat.QueuedMessage);
        Assert.Empty(Match.GameEvents);

        KeepHands();
        Host.Step();

        // -1 stands for an empty queue.
        Assert.Equal(-1, chat.QueuedMessage);
        var sent = Assert.IsType<GameEventMessageParams>(Assert.Single(Match.GameEvents));
        // The test hands the sent event back itself; only that, and not the sending, fills the
        // player's bubble.
        chat.HandleMessageEvent(sent);
        Host.Step();
        Assert.True(chat.playerChatObject!.ActiveSelf);
        Assert.Equal("Nice card", TextNodes.Get(chat.playerChatObject));
    }

    [Fact]
    public void A_message_waits_until_its_bubble_has_gone_and_an_id_outside_the_list_from_the_peer_is_dropped()
    {
        StartMatch();
        KeepHands();
        var chat = QuickChat();
        chat.HandleMessageEvent(new GameEventMessageParams { playerIndex = 1, messageId = 0 });
        // 99 and -3 lie beyond either end of the list. Each is logged and dropped without taking a
        // place in the queue, which accounts for the two log lines counted at the end.
        chat.HandleMessageEvent(new GameEventMessageParams { playerIndex = 1, messageId = 99 });
        chat.HandleMessageEvent(new GameEventMessageParams { playerIndex = 1, messageId = -3 });
        Host.Step();
        Assert.Equal("Good luck!", TextNodes.Get(chat.opponentChatObject));

        chat.HandleMessageEvent(new GameEventMessageParams { playerIndex = 1, messageId = 3 });
        // The bubble is still active, so message 3 waits; hiding the bubble lets the next frame
        // show it.
        Host.RunFrames(3);
        Assert.Equal("Good luck!", TextNodes.Get(chat.opponentChatObject));
        chat.opponentChatObject!.SetActive(false);
        Host.Step();

        Assert.Equal("Thanks", TextNodes.Get(chat.opponentChatObject));
        Assert.Equal(2, Logs.Lines.Count(l => l.Message.Contains("is not one of the 4 messages", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_notice_shows_for_its_lifetime_a_new_one_starts_it_again_and_one_hidden_from_outside_leaves_no_timer()
    {
        var node = LabelNode("Notice");
        var notice = node.AddComponent<GameNotifyText>();
        notice.ShowText("Intercepted!");
        // The second text comes at 4 seconds and is still up 4 seconds later, so its time was
        // started afresh. It is gone after 5.1 seconds, which puts the lifetime between 4 and 5.1
        // seconds.
        RunSeconds(4f);
        notice.ShowText("Again");
        RunSeconds(4f);
        Assert.True(node.ActiveSelf);
        Assert.Equal("Again", notice.Text);
        RunSeconds(1.1f);
        Assert.False(node.ActiveSelf);

        notice.ShowText("First");
        node.SetActive(false);
        Assert.Equal(0u, notice.TimerId);
        // 3 + 4 seconds is longer than one lifetime, so a timer left over from "First" would have
        // hidden "Second" by the time of the check.
        RunSeconds(3f);
        notice.ShowText("Second");
        RunSeconds(4f);
        Assert.True(node.ActiveSelf, "the earlier notice's timer does not cut the later one short");
    }

    /// <summary>
    /// Width over height is 0.5625, about 1.78 and 0.5. The first two give the same depth, and only
    /// the narrower third moves the rig further back.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1080, 1920, -1.0966f },
        { 1280, 720, -1.0966f },
        { 1000, 2000, -2.81f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_camera_rig_moves_back_on_narrow_screens_and_its_children_keep_their_place(int width, int height, float z)
    {
        // The size has to be in place before the frames run in which the rig reads it.
        var device = (CardClient.Engine.Testing.FakeDevice)Host.Runtime.Device;
        (device.ScreenWidth, device.ScreenHeight) = (width, height);
        var rig = Scene.CreateNode("Rig");
        var child = new Node("Camera");
        child.SetParent(rig);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var before = child.Transform.Position;
        rig.AddComponent<CameraAspectRatio>();

        Host.RunFrames(2);

        Assert.Equal(z, rig.Transform.LocalPosition.Z, 3);
        // This is the world position: the rig moves, so the child's local position must have been
        // shifted the opposite way.
        Assert.Equal(before, child.Transform.Position);
    }

    [Fact]
    public void The_commander_menu_covers_the_whole_canvas_hides_the_sort_button_and_moves_surrender()
    {
        var canvas = Scene.CreateNode("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var menu = new Node("CommanderMenu");
        menu.SetParent(canvas);
        menu.AddComponent<RectTransform>();
        menu.AddComponent<BoxCollider>();
        var top = new Node("BackgroundTop");
        top.SetParent(menu);
        var sort = new Node("SortUnits");
        sort.SetParent(top);
        var surrender = new Node("Surrender");
        surrender.SetParent(top);
        surrender.AddComponent<RectTransform>().AnchoredPosition = new Vector2(40f, 12f);
        // Added last, when the collider, the sort button and the surrender button already exist
        // for it to find.
        var component = menu.AddComponent<CommanderMenu>();

        Host.Step();

        var box = menu.GetComponent<BoxCollider>()!;
        var scale = canvas.GetComponent<Canvas>()!.CurrentScale;
        // The collider is measured in canvas units, so the 1280 by 720 pixels are divided by the
        // canvas scale.
        Assert.Equal(new Vector3(1280f / scale, 720f / scale, 1f), box.Size);
        Assert.Equal(new Vector3(0f, 0f, 1f), box.Center);
        Assert.False(sort.ActiveSelf);
        // Only the height changes, from 12 to -487; the x of 40 is kept.
        Assert.Equal(new Vector2(40f, -487f), surrender.GetComponent<RectTransform>()!.AnchoredPosition);
        component.Close();
        Assert.False(component.IsShown);
        component.Show();
        Assert.True(component.IsShown);
    }

    [Fact]
    public void The_battle_camera_offers_its_own_animation_controller_once_it_has_begun()
    {
        var node = Scene.CreateNode("GameCamera");
        var controller = node.AddComponent<CardClient.Engine.Animation.AnimController>();
        node.AddComponent<GameCamera>();
        // The controller is reached through the class, not an instance, so this also needs no
        // earlier battle camera to have left one behind.
        Assert.Null(GameCamera.AnimController);

        Host.Step();

        Assert.Same(controller, GameCamera.AnimController);
    }

    /// <summary>
    /// The opponent is user 1002. A device suffix after the address is accepted, but a room address
    /// that merely ends in 1002 is not, because there the name follows the room. Bad JSON and a
    /// missing sender must give false rather than throw.
    /// </summary>
    public static TheoryData<string?, string, string, bool> Notices => new()
    {
        // sender, subject, body, taken
        { "1002@localhost", Game.InteractionSubject, "{\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":42}", true },
        { "1002@localhost/desktop", Game.InteractionSubject, "{\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":42}", true },
        { "1003@localhost", Game.InteractionSubject, "{\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":42}", false },
        { "match@conference.localhost/1002", Game.InteractionSubject, "{\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":42}", false },
        { "1002@localhost", ":::OTHER", "{\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":42}", false },
        { "1002@localhost", Game.InteractionSubject, "not json", false },
        { null, Game.InteractionSubject, "{\"type\":1}", false },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void An_interaction_notice_counts_only_from_the_opponents_own_chat_address(string? sender, string subject, string body, bool taken)
    {
        StartMatch();
        Assert.Equal(taken, InteractionNotice.TryRead(sender, subject, body, State, out var notice));
        if (taken)
            Assert.Equal((1, TargetableArea.EnemyHand, 42), (notice!.type, notice.location, notice.instanceID));
    }

    [Fact]
    public void A_notice_whose_body_names_a_type_is_read_as_the_notice_record_alone()
    {
        StartMatch();
        // The body names another event type and carries a field of that type. The result must
        // still be exactly the notice record, with the foreign field ignored.
        var body = "{\"$type\":\"GameEventMulliganParams\",\"type\":0,\"location\":\"EnemyHand\",\"instanceID\":7,\"HandCardIdsToReplace\":[1]}";

        Assert.True(InteractionNotice.TryRead(ChatUtility.GetUserURI("1002"), Game.InteractionSubject, body, State, out var notice));

        Assert.IsType<GameEventInteractionsParams>(notice);
        Assert.Equal(7, notice!.instanceID);
    }
}
