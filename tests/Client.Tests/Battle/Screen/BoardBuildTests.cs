/*
 * Builds the battle screen from a sample match and compares what stands on the board, in the hands
 * and in the drawn frame with the match state. A test hands its match to UseMatch and puts any
 * content faults in place before ShowScreen, because the build starts there. Tests of a failed or
 * interrupted build pass untilBuilt: false, then step the host themselves until the popup or phase
 * they wait for appears. Expected values are mostly read from State, so the checks follow the
 * sample match instead of repeating its cards.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Screen;

/// <summary>The battle screen builds its board and hands from a running match, from the shipped template and board scene.</summary>
public sealed class BoardBuildTests : BattleScreenTest
{
    [Fact]
    public void Every_board_card_stands_in_its_layout_slot_and_every_unit_is_announced_once_as_loaded()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        AssertBoardFollowsMatch();
        var field = Screen.GameField!;
        // Flattens the slots of all regions; OfType drops the nulls of empty slots, so the count
        // equals the number of deploy events expected.
        var onBoard = State.board.regions.SelectMany(r => r.slots).Select(s => s.primaryCard).OfType<Card>().ToList();
        Assert.NotEmpty(onBoard);
        var deploys = Heard.OfType<DeployEvent>().ToList();
        Assert.Equal(onBoard.Count, deploys.Count);
        // An event without FromLoad would mean that a card was announced as freshly played while
        // the board was only being restored.
        Assert.All(deploys, d => Assert.True(d.FromLoad && d.ToField && d.DeployPhase == DeployEvent.Phase.End));
        var embarked = onBoard.Where(c => c.HasPilot()).ToList();
        Assert.NotEmpty(embarked);
        // Embarks that belong to a deploy are left out, so one plain embark event remains for each
        // card with a pilot.
        Assert.Equal(embarked.Count, Heard.OfType<EmbarkEvent>().Count(e => !e.IsDeploy));
        foreach (var colossar in embarked)
            Assert.Equal(colossar.GetEmbarkedPilot()!.instanceId, field.FindToken(colossar)!.GetPilotCard()!.instanceId);

        // The Vanmark pieces stand on their hard points, slot 0 on the centre one.
        var board = Host.World.Find("GameBoard1")!;
        // The order matters: the index in this array is the slot index in the Vanmark row, so slot
        // 1 is checked against the left point and slot 4 against the outside right one.
        string[] points = { "Collision_centerHardPoint", "Collision_leftHardPoint", "Collision_rightHardPoint", "Collision_outsideLeftHardPoint", "Collision_outsideRightHardPoint" };
        for (var s = 0; s < field.Vanmark.Length; s++)
        {
            // Empty slots have no piece and are skipped.
            if (field.Vanmark.Slots[s] is { } piece)
                AssertAt(board.FindChild(points[s])!.Transform.Position, piece);
        }
        // Pieces on the board show their tiles, in their owner's rim colour.
        foreach (var piece in field.LocalField.Slots.OfType<TokenView>())
            Assert.False(piece.IsDocked);
        AssertAt(Screen.playerCommanderAnchor!.Transform.Position, field.LocalField.Commander!);
        AssertAt(Screen.opponentCommanderAnchor!.Transform.Position, field.RemoteField.Commander!);
        // Seat 0 is compared with the local field, which holds only while the sample match seats
        // the local player there.
        Assert.Equal(State.players[0].commander!.primaryCard!.instanceId, field.LocalField.Commander!.GetCard()!.instanceId);

        Assert.True(Screen.gameCamera!.Node.ActiveInHierarchy);
        Assert.True(Screen.hud!.ActiveSelf);
        Assert.Equal(State.players[0].name, Screen.PlayerName!.Text);
        Assert.Equal(State.players[1].name, Screen.OpponentName!.Text);
        Assert.True(PollingManagerEnabled);
    }

    private static bool PollingManagerEnabled => CardClient.Net.PollingManager.IsGamePollingEnabled;

    [Fact]
    public void The_hands_lie_in_cost_name_and_id_order_on_their_arcs_and_the_offers_on_their_slots()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        foreach (var hand in Screen.PlayerHands!.Hands)
        {
            var player = State.players[hand.Index];
            // Both id lists are sorted, so this checks only that the hand holds the right cards;
            // their order is checked next.
            Assert.Equal(player.hand.cards.Select(c => c.instanceId).Order(), hand.Hand.Select(t => t.GetCard()!.instanceId).Order());
            // Sorts the view's own pieces by cost, then name, then instance id. The id settles
            // ties between two copies of a card, so exactly one order is right.
            var expected = hand.Hand
                .OrderBy(t => t.GetCard()!.GetCurrentCost())
                .ThenBy(t => t.GetCardName(), StringComparer.CurrentCulture)
                .ThenBy(t => t.GetCard()!.instanceId)
                .ToList();
            Assert.Equal(expected, hand.Hand);
            var range = hand.HandLayoutConfig;
            // The spacing is fixed by the card limit until the hand outgrows it. With a limit of
            // 4, a hand of 2 still uses thirds of the line, while a hand of 6 uses fifths, which
            // keeps its last card on PosEnd.
            var step = (range.PosEnd - range.PosStart) / Math.Max(range.cardLimit - 1, hand.Hand.Count - 1);
            // Along the line from start to end; the arc lifts the middle cards by at most its height, the first not at all.
            for (var i = 0; i < hand.Hand.Count; i++)
            {
                var line = range.PosStart + step * i;
                var at = hand.Hand[i].Transform.Position;
                // Only X and Y are held to the line, since the arc moves the cards along Z.
                Assert.True(MathF.Abs(at.X - line.X) < 0.001f && MathF.Abs(at.Y - line.Y) < 0.001f, $"{hand.Hand[i].Node.Name} stands at {at}, off the line at {line}");
                var lift = at.Z - line.Z;
                // Multiplying by the sign lets one check serve arcs that bend either way: with a
                // height of -0.2, a lift of -0.1 gives +0.1 and passes, while +0.1 gives -0.1 and
                // fails. With a height of 0 the second half alone demands a lift of almost
                // nothing.
                Assert.True(lift * MathF.Sign(range.curveHeight) >= -0.001f && MathF.Abs(lift) <= MathF.Abs(range.curveHeight) + 0.001f, $"{hand.Hand[i].Node.Name} is lifted {lift}, beyond the arc's {range.curveHeight}");
                if (i == 0)
                    Assert.True(MathF.Abs(lift) < 0.001f, "the first card lies on the line");
            }
            // A support deck without a current card has no offer to place, so the check is skipped
            // for that player.
            if (player.supportDeck.GetCurrent() is { } offer)
            {
                Assert.Equal(offer.instanceId, hand.Support!.GetCard()!.instanceId);
                AssertAt(hand.SupportAnchor!.Transform.Position + hand.SupportOffset, hand.Support);
            }
        }
        // The local player's cards show their faces; the opponent's hand is not to be touched.
        Assert.All(Screen.PlayerHands.LocalHand.Hand, t => Assert.True(t.IsDocked || t.GetTileView() is null));
        // The disabled collider is what keeps the pointer from hitting the opponent's cards.
        Assert.All(Screen.PlayerHands.RemoteHand.Hand, t => Assert.False(t.GetComponent<CardClient.Engine.Physics.Collider>()!.Enabled));
    }

    [Fact]
    public void The_board_is_drawn_in_3D_through_the_board_camera_with_its_regions_the_Vanmark_row_and_the_pieces()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        var draws = Reader.DrawFrame();
        Assert.All(draws, d => Assert.Same(Screen.gameCamera, d.Camera));
        foreach (var part in new[] { "Collision_playerPlayfield/Plate", "Collision_opponentPlayfield/Plate", "VanmarkStrip", "Collision_centerHardPoint/Pad", "Collision_outsideRightHardPoint/Pad" })
            Assert.NotEmpty(Reader.DrawsOf("GameBoard1/" + part));
        // Keeps the last path segment of each drawn node under a token; finding none would mean
        // the pieces exist but are not rendered.
        var tiles = draws.Where(d => d.Renderer.Node.Path.Contains("Token.", StringComparison.Ordinal)).Select(d => d.Renderer.Node.Path.Split('/')[^1]).ToList();
        Assert.NotEmpty(tiles);
        // The commanders, the board's units and both hands' cards all stand in the camera's view.
        var camera = Screen.gameCamera!;
        foreach (var piece in Pool.GetActiveTokens())
        {
            // Viewport coordinates run from 0 to 1 across the view, and a positive Z lies in front
            // of the camera. The Y range is wider than the view, so a piece's origin may lie up to
            // a fifth of its height past the zero edge.
            var v = camera.WorldToViewportPoint(piece.Transform.Position);
            Assert.True(v.X is > 0f and < 1f && v.Y is > -0.2f and < 1.05f && v.Z > 0f, $"{piece.Node.Name} is out of view at {v}");
        }
    }

    [Fact]
    public void The_energy_along_the_Vanmark_row_flows_every_frame_on_its_own_draw_and_leaves_its_material_alone()
    {
        UseMatch(SampleMatch());
        ShowScreen();

        var offsets = new List<Vector4>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Single also proves that the strip is drawn exactly once a frame. In the _MainTex_ST
            // vector X and Y are the tiling, Z and W the offset.
            Reader.DrawFrame();
            offsets.Add(Assert.Single(Reader.DrawsOf("GameBoard1/VanmarkFlow")).GetVector("_MainTex_ST"));
        }

        // The flow moves 0.3 a second, so a frame of 1/60 second adds 0.005 to the offset.
        var step = 0.3f * Host.FrameTime;
        for (var i = 1; i < offsets.Count; i++)
        {
            Assert.Equal(offsets[i - 1].Z + step, offsets[i].Z, 4);
            Assert.Equal((8f, 1f, 0f), (offsets[i].X, offsets[i].Y, offsets[i].W));
        }
        // Reads the shared material itself. Its offset is still 0 after four frames, so the
        // movement seen above must have been set on the draw and not written into the asset.
        var shared = Host.World.Find("GameBoard1")!.FindChild("VanmarkFlow")!.GetComponent<MeshRenderer>()!.SharedMaterials[0]!;
        Assert.Equal(new Vector4(8f, 1f, 0f, 0f), shared.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_board_scene_that_fails_to_load_ends_in_a_popup_whose_button_leads_to_the_main_screen()
    {
        UseMatch(SampleMatch());
        Content.Hidden.Add("GameBoard1");
        ShowScreen(untilBuilt: false);

        Assert.True(Host.RunUntil(() => PopUpManager.HasActivePopup(), 60), "the popup shows");
        Assert.True(Logs.Has(LogLevel.Error, "Failed to load GameBoard Scene"));
        Assert.True(Screen.IsBoardLoadFailed);
        Assert.Equal(GameUI.BoardLoadFailedBody, new CardClient.Engine.Testing.UIReader(Host).Text("PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Body"));
        new CardClient.Engine.Testing.UIReader(Host).Click("PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Buttons/Button0");
        // The change of state may still be pending or already done: NextState is asked first, and
        // CurrentState answers once nothing is pending.
        Assert.Equal(UIState.State.Main, UIStateManager.Instance.NextState?.StateType ?? UIStateManager.Instance.CurrentState?.StateType);
    }

    /// <summary>
    /// Each row gives a name for the assertion messages, a change that spoils the match state, and
    /// a part of the error expected in the log. A seat of 5 among 2 players is out of range, and
    /// cutting the regions to the first 2 removes the Control row.
    /// </summary>
    public static TheoryData<string, Action<CCG>, string> IllFittingMatches => new()
    {
        { "a seat no player has", s => s.localPlayer = 5, "the match's own seat 5 is not one of its 2 players" },
        { "a seat and no players at all", s => { s.localPlayer = 7; s.players = Array.Empty<Player>(); }, "the match's own seat 7 is not one of its 0 players" },
        { "a board without the Control region", s => s.board.regions = s.board.regions[..2], "the match's board has 2 regions, not the 3 of both fields and the Control row" },
        // Past the checks, a failure while the board is built still ends the same way.
        { "a field whose slots are missing", s => s.board.regions[0].slots = null!, "The battle board could not be built" },
    };

    [Theory]
    [MemberData(nameof(IllFittingMatches))]
    public void A_match_that_does_not_fit_the_board_ends_in_the_board_load_popup_whose_button_leads_to_the_main_screen(string fault, Action<CCG> spoil, string logged)
    {
        var game = SampleMatch();
        UseMatch(game);
        // Changes the very state object already handed to UseMatch, and does so before ShowScreen,
        // so that the build meets the fault.
        spoil(game.gameState!);
        ShowScreen(untilBuilt: false);

        Assert.True(Host.RunUntil(() => PopUpManager.HasActivePopup(), 300), $"{fault}: the popup shows");
        Assert.True(Logs.Has(LogLevel.Error, logged), fault);
        Assert.False(Screen.IsBoardBuilt);
        var reader = new CardClient.Engine.Testing.UIReader(Host);
        Assert.Equal(GameUI.BoardLoadFailedBody, reader.Text("PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Body"));
        reader.Click("PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Buttons/Button0");
        Assert.Equal(UIState.State.Main, UIStateManager.Instance.NextState?.StateType ?? UIStateManager.Instance.CurrentState?.StateType);
    }

    [Fact]
    public void Event_animations_that_fail_to_load_end_in_the_same_popup_and_no_board()
    {
        UseMatch(SampleMatch());
        Content.Hidden.Add(GameUI.EventAnimBundle);
        ShowScreen(untilBuilt: false);

        Assert.True(Host.RunUntil(() => PopUpManager.HasActivePopup(), 60), "the popup shows");
        Assert.True(Logs.Has(LogLevel.Error, "Failed to load EventAnim assets"));
        // Runs on after the popup to show that the board is not built late; the screen has to stay
        // in LoadGame.
        Host.RunFrames(120);
        Assert.False(Screen.IsBoardBuilt);
        Assert.Equal(GameUI.GameStateEnum.LoadGame, Screen.CurrentGameState);
    }

    [Fact]
    public void A_screen_destroyed_while_its_board_loads_leaves_no_late_callback()
    {
        UseMatch(SampleMatch());
        // Holding the content keeps the load open, so the screen can be destroyed in the middle of
        // it.
        Content.Hold = true;
        ShowScreen(untilBuilt: false);
        Host.RunFrames(2);
        // Without this request on record the test would prove nothing, as there would be no
        // callback left to arrive late.
        Assert.Contains("GameBoard1", Content.Asked);

        Host.World.Destroy(Screen.Node);
        // The frame lets the destruction take effect before the held content is released; the
        // frames after the release give a late callback its chance to run.
        Host.RunFrames(1);
        Content.Hold = false;
        Host.RunFrames(120);

        Assert.Contains("GameBoard1", Content.Withdrawn);
        Assert.Null(Host.World.Find("GameBoard1"));
        Assert.Null(CardClient.Shell.GameShell.theGame);
    }

    [Fact]
    public void A_screen_destroyed_before_its_board_is_built_builds_nothing_later()
    {
        UseMatch(SampleMatch());
        ShowScreen(untilBuilt: false);
        // InitGame is the moment between loading and building: the screen has got past LoadGame,
        // but its board does not stand yet.
        Assert.True(Host.RunUntil(() => Screen.CurrentGameState == GameUI.GameStateEnum.InitGame, 60));

        // Keeps hold of the destroyed screen so that its IsBoardBuilt can still be read
        // afterwards.
        var screen = Screen;
        Host.World.Destroy(screen.Node);
        Host.RunFrames(120);

        Assert.False(screen.IsBoardBuilt);
        Assert.Empty(Pool.GetActiveTokens());
    }

    [Fact]
    public void A_Control_region_with_more_slots_than_hard_points_stands_the_extra_slot_on_the_row_without_failing()
    {
        var game = SampleMatch();
        var control = game.gameState!.board.regions[(int)RegionEnum.Control];
        // The first card found in the Control row is the one to move. Its old slot gets an empty
        // stack, so the card is not on the board twice, and the appended slot gets index 5, one
        // past the last of the five hard points.
        var extra = control.slots.Select(s => s.primaryCard).First(c => c is not null);
        // The Vanmark row grows a sixth slot, holding a card moved there from its own slot.
        control.slots = control.slots.Select(s => s.primaryCard == extra ? new CardStack() : s).Append(new CardStack(extra)).ToArray();
        UseMatch(game);
        ShowScreen();

        var row = Screen.GameField!.Vanmark;
        Assert.Equal(6, row.Length);
        Assert.NotNull(row.Slots[5]);
        // With no hard point for index 5, the piece falls back to the anchor of the row itself.
        AssertAt(row.Anchor!.Transform.Position, row.Slots[5]!);
        Assert.True(Logs.Has(LogLevel.Warning, "Vanmark slot 5 has no hard point to stand on"));
    }
}
