/*
 * Measures the battle screen in pixels at two window sizes. ShowAt sets the size and builds the
 * normal or the first match's screen; the tests then gather rectangles, from RectTransforms for
 * panels and buttons and through ScreenBounds for pieces in the world. Both kinds count from the
 * top left, so Inside and Overlap can compare them with each other. Two further tests use the
 * default size and check the tiles' side colours and the loading sign.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Drawing;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Tests.Battle.Screen;

/// <summary>
/// The battle screen laid out at the window sizes a player uses, read from the UI tree's rectangles and
/// the camera's projection: every panel, hand card and card back inside the view, no two panels over
/// each other, and the numbers and names on the tiles big enough to read.
/// </summary>
public sealed class BattleLayoutTests : BattleScreenTest
{
    /// <summary>Digits stand about this share of a text line's height.</summary>
    private const float DigitShareOfLine = 0.72f;

    /// <summary>
    /// Compared with a line's height times DigitShareOfLine, so a line has to stand about 19.4 px
    /// high to pass (14 / 0.72).
    /// </summary>
    private const float MinimumDigitPixels = 14f;

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1024, 768 } };

    /// <summary>The panels that stand over the board while a turn is played (not the passing banner, the End Turn glow or a dialog).</summary>
    private static readonly string[] PanelPaths =
    {
        "Canvas/HUD/PlayerPanel", "Canvas/HUD/OpponentPanel", "Canvas/MainMenu", "Canvas/EndTurnButton",
        "MatchPanels(Clone)/HUDCanvas/TurnTimer", "MatchPanels(Clone)/HUDCanvas/OpponentEndTurn",
        "MatchPanels(Clone)/HUDCanvas/PlayerCommand", "MatchPanels(Clone)/HUDCanvas/PlayerCommandBonus",
        "MatchPanels(Clone)/HUDCanvas/OpponentCommand", "MatchPanels(Clone)/HUDCanvas/OpponentCommandBonus",
        "MatchPanels(Clone)/HUDCanvas/CommanderMenuButton", "MatchPanels(Clone)/HUDCanvas/NotifyText",
    };

    /// <summary>Both battle screens at both sizes: the normal match's and the first match's.</summary>
    public static TheoryData<int, int, bool> SizesAndScreens => new() { { 1280, 720, false }, { 1024, 768, false }, { 1280, 720, true }, { 1024, 768, true } };

    /// <summary>
    /// Leaves a settled board at the given size. The first match goes through its own script,
    /// ruleset and template, and its Screen is then a FUE_GameUI.
    /// </summary>
    private void ShowAt(int width, int height, bool firstMatch = false)
    {
        // Renderer and device get the same size, and get it before the screen is built, so that
        // layout and camera projection agree from the first frame.
        Host.Renderer.Width = width;
        Host.Renderer.Height = height;
        Host.Device.ScreenWidth = width;
        Host.Device.ScreenHeight = height;
        if (!firstMatch)
        {
            UseMatch(SampleMatch(34, 0));
            ShowScreen();
            Settle();
            return;
        }
        // The first match as its script deals it: the opening, and the opponent's cards hidden from the player.
        var assets = Host.Runtime.Resources.Assets;
        // The script yields both the game and its ruleset, and the match must be made with that
        // ruleset, not with the one the base class loaded.
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        FirstMatchBoard.Prepare(game!, rules, new RandomNumberGenerator(FirstMatchBoard.Seed));
        // Cards are hidden after the opening is prepared and before the screen is shown, so the
        // pieces are built from the hidden cards and the opponent's hand shows backs.
        HiddenCards.HideFrom(game!.gameState!, FirstMatchBoard.PlayerIndex);
        ShowScreen(templateName: "FUE_GameUI");
        Settle();
    }

    /// <summary>Every panel a turn may show at once, shown: the turn's countdown, the next turn's bonus and a notice.</summary>
    private Dictionary<string, RectF> ShownPanels()
    {
        // The notice, the countdown and the two bonuses are switched on by hand, since a settled
        // board need not show them all at the same time.
        Screen.GameNotifyTextObject!.ShowText("That can't go there.");
        foreach (var path in new[] { "MatchPanels(Clone)/HUDCanvas/TurnTimer", "MatchPanels(Clone)/HUDCanvas/PlayerCommandBonus", "MatchPanels(Clone)/HUDCanvas/OpponentCommandBonus" })
            Screen.Node.FindChild(path)!.SetActive(true);
        // Gives the layout time to follow the panels just switched on before their rectangles are
        // read.
        Host.RunFrames(2);
        var shown = new Dictionary<string, RectF>();
        foreach (var path in PanelPaths)
        {
            // A panel that is missing or switched off is left out without a failure, so callers
            // must assert the ones they rely on.
            if (Screen.Node.FindChild(path) is { ActiveInHierarchy: true } node)
                shown[path] = node.GetComponent<RectTransform>()!.ScreenRect;
        }
        return shown;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_shown_panel_lies_inside_the_view_and_no_two_panels_cover_each_other(int width, int height)
    {
        ShowAt(width, height);
        var panels = ShownPanels();
        // Without these two, wrong paths would leave the dictionary empty and the loops below
        // would pass without checking anything.
        Assert.Contains("Canvas/HUD/PlayerPanel", panels.Keys);
        Assert.Contains("MatchPanels(Clone)/HUDCanvas/CommanderMenuButton", panels.Keys);

        var view = new RectF(0f, 0f, width, height);
        foreach (var (path, rect) in panels)
            Assert.True(Inside(view, rect), $"{path} at {rect} leaves the {width}x{height} view");
        var names = panels.Keys.ToList();
        // Starting j after i takes each pair once and never a panel with itself; with all twelve
        // panels shown that is 66 pairs.
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = i + 1; j < names.Count; j++)
                Assert.False(Overlap(panels[names[i]], panels[names[j]]), $"{names[i]} {panels[names[i]]} covers {names[j]} {panels[names[j]]}");
        }
    }

    /// <summary>On the opponent's turn its label takes the End Turn button's place, over nothing else.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_opponents_turn_label_covers_no_panel_and_no_opponent_unit(int width, int height)
    {
        ShowAt(width, height);
        // The swap comes before ShownPanels, which lists active panels only; the label then takes
        // part and the button no longer counts as covered.
        Screen.EnableEndTurnButton(false);
        Screen.opponentEndTurnObject!.SetActive(true);
        var panels = ShownPanels();
        var label = panels["MatchPanels(Clone)/HUDCanvas/OpponentEndTurn"];
        // The label is left out of its own comparison, as it would overlap itself.
        foreach (var (path, rect) in panels.Where(p => !p.Key.EndsWith("OpponentEndTurn", StringComparison.Ordinal)))
            Assert.False(Overlap(label, rect), $"the opponent's turn label {label} covers {path} {rect}");
        // Empty slots hold null. A unit is taken as a square reaching 0.75 to each side of its
        // tile's centre, in the tile's own units.
        foreach (var piece in Screen.GameField!.RemoteField.Slots.Where(p => p is not null))
            Assert.False(Overlap(label, ScreenBounds(piece!.GetTileView()!.Node, 0.75f, 0.75f)), $"the opponent's turn label covers {piece!.Node.Name}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_commander_menus_buttons_lie_inside_the_view_one_under_another(int width, int height)
    {
        ShowAt(width, height);
        Screen.commanderMenu!.Show();
        Host.RunFrames(2);
        // Only buttons on show are read. ToDictionary throws on a repeated key, so two visible
        // buttons of one name fail the test here.
        var buttons = Screen.commanderMenu.Node.GetComponentsInChildren<Button>(includeInactive: false)
            .ToDictionary(b => b.Node.Name, b => b.Node.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Contains("Surrender", buttons.Keys);
        Assert.Contains("CommanderCard", buttons.Keys);
        var view = new RectF(0f, 0f, width, height);
        var names = buttons.Keys.ToList();
        for (var i = 0; i < names.Count; i++)
        {
            Assert.True(Inside(view, buttons[names[i]]), $"{names[i]} at {buttons[names[i]]} leaves the {width}x{height} view");
            for (var j = i + 1; j < names.Count; j++)
                Assert.False(Overlap(buttons[names[i]], buttons[names[j]]), $"{names[i]} {buttons[names[i]]} covers {names[j]} {buttons[names[j]]}");
        }
    }

    [Theory]
    [MemberData(nameof(SizesAndScreens))]
    public void Every_hand_card_and_card_back_lies_inside_the_view(int width, int height, bool firstMatch)
    {
        ShowAt(width, height, firstMatch);
        var hands = Screen.PlayerHands!;
        // Either support offer may be null, and OfType drops it.
        var pieces = hands.LocalHand.Hand.Concat(hands.RemoteHand.Hand)
            .Concat(new[] { hands.LocalHand.Support, hands.RemoteHand.Support }.OfType<TokenView>()).ToList();
        // Template id 0 marks a card hidden from the player; at least one is needed, or the check
        // of the backs at the end would have nothing to look at.
        Assert.Contains(pieces, p => p.GetCard()?.templateId == 0);

        var view = new RectF(0f, 0f, width, height);
        foreach (var piece in pieces)
        {
            // The card face with its corner badges; the opponent's support offer shows its tile.
            var rect = piece.Node.GetComponentInChildren<CardView>() is { } face
                ? ScreenBounds(face.Node, 1.0f, 1.45f)
                : ScreenBounds(piece.GetTileView()!.Node, 1.05f, 1.3f);
            // The rectangle is the face's, 1.0 by 1.45 in half sizes, where the piece has a card
            // view, otherwise the tile's, 1.05 by 1.3.
            Assert.True(Inside(view, rect), $"{piece.Node.Name} at {rect} leaves the {width}x{height} view");
        }
        foreach (var back in hands.RemoteHand.Hand.Where(p => p.GetCard()?.templateId == 0))
            Assert.True(back.Node.GetComponentInChildren<CardView>(includeInactive: true)?.cardBack is { ActiveInHierarchy: true }, $"{back.Node.Name} shows its back");
    }

    /// <summary>The first match's advisor speaks beside the board: over no panel, no hand card, no hard point or the Control row.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_match_s_talk_bubble_lies_inside_the_view_clear_of_the_panels_the_hands_and_the_Control_row(int width, int height)
    {
        ShowAt(width, height, firstMatch: true);
        // The cast holds because ShowAt built the screen from the FUE_GameUI template.
        var fue = (FUE_GameUI)Screen;
        fue.DisplayTalkBubble(UIServices.UIText("Tutorial:FUE_Tip6"));
        Host.RunFrames(2);
        var bubble = fue.TalkBubble!.GetComponent<RectTransform>()!.ScreenRect;

        Assert.True(Inside(new RectF(0f, 0f, width, height), bubble), $"the bubble at {bubble} leaves the {width}x{height} view");
        // The first match's turns have no countdown.
        foreach (var (path, rect) in ShownPanels().Where(p => !p.Key.EndsWith("TurnTimer", StringComparison.Ordinal)))
            Assert.False(Overlap(bubble, rect), $"the bubble {bubble} covers {path} {rect}");
        // Here inactive card views are searched too, so a piece without a visible face is still
        // measured, by the size of a card.
        var hands = Screen.PlayerHands!;
        foreach (var piece in hands.LocalHand.Hand.Concat(hands.RemoteHand.Hand).Append(hands.LocalHand.Support).OfType<TokenView>())
            Assert.False(Overlap(bubble, ScreenBounds(piece.Node.GetComponentInChildren<CardView>(includeInactive: true)!.Node, 1.0f, 1.45f)), $"the bubble covers {piece.Node.Name}");
        // A renamed or missing row throws here, so it can't be taken for a row the bubble stays
        // clear of.
        var row = Host.World.FindByPath("GameBoard1/HardPointsContextHighlight") ?? throw new InvalidOperationException("no Control row");
        Assert.False(Overlap(bubble, ScreenBounds(row, 0.5f, 0.5f)), $"the bubble {bubble} covers the Control row {ScreenBounds(row, 0.5f, 0.5f)}");
        // Each hard point's pad, a flat disc on the row.
        foreach (var pad in Screen.HardPointObjects.OfType<Node>().Select(h => h.FindChild("Pad") ?? h))
            Assert.False(Overlap(bubble, ScreenBounds(pad, new Vector3(0.5f))), $"the bubble covers {pad.Parent?.Name} at {ScreenBounds(pad, new Vector3(0.5f))}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_tile_shows_its_side_colour_its_numbers_at_a_readable_height_and_its_name(int width, int height)
    {
        ShowAt(width, height);
        var field = Screen.GameField!;
        // Gathers both sides' slots and commanders and the Vanmark's slots; OfType drops the empty
        // ones.
        var tiles = field.PlayerFields.SelectMany(f => f.Slots.Append(f.Commander)).Concat(field.Vanmark.Slots)
            .OfType<TokenView>().Select(p => p.GetTileView()!).ToList();
        Assert.True(tiles.Count >= 6, "the sample has units on the board");
        // Counts the labels really measured, because the loop passes over those that are missing,
        // hidden or empty.
        var numbers = 0;
        foreach (var tile in tiles)
        {
            var stats = tile.GetComponent<CardStatView>()!;
            foreach (var label in new[] { stats.AttackText, stats.HealthText, stats.ArmorText })
            {
                if (label is null || !label.Node.ActiveInHierarchy || label.Text.Length == 0)
                    continue;
                numbers++;
                var pixels = LinePixels(label) * DigitShareOfLine;
                Assert.True(pixels >= MinimumDigitPixels, $"{tile.Node.Name} {label.Node.Name} \"{label.Text}\" is {pixels:F1} px high at {width}x{height}");
            }
            // A tile whose card has no active data counts as the local player's.
            var owner = tile.GetCard()?.activeData?.owner ?? State.localPlayer;
            Assert.Equal(owner == State.localPlayer ? Screen.myTeamRimColor : Screen.otherTeamRimColor, tile.TeamColor);
            // Cards with template id 0 are hidden and need no name.
            if (tile.GetCard() is { templateId: not 0 })
            {
                Assert.True(tile.nameText is { ActiveInHierarchy: true }, $"{tile.Node.Name} shows its name");
                Assert.False(string.IsNullOrEmpty(tile.nameText!.GetComponent<Label3D>()!.Text));
            }
        }
        // Catches a board whose number labels were nearly all skipped above, which would otherwise
        // pass.
        Assert.True(numbers >= tiles.Count, "the tiles show their numbers");
    }

    [Fact]
    public void A_piece_put_on_the_board_in_the_other_sides_colour_wears_its_owners_by_the_next_frame()
    {
        UseMatch(SampleMatch(34, 0));
        ShowScreen();
        var field = Screen.GameField!;
        var own = field.LocalField.Slots.First(p => p is not null)!;
        var enemy = field.RemoteField.Slots.First(p => p is not null)!;
        // As a sequence that made the piece from the other hand would leave it.
        own.SetTileHighlight(Screen.otherTeamRimColor);
        enemy.SetTileHighlight(Screen.myTeamRimColor);

        // One frame is all the screen gets to put the swapped colours right.
        Host.Step();

        Assert.Equal(Screen.myTeamRimColor, own.GetTileView()!.TeamColor);
        Assert.Equal(Screen.otherTeamRimColor, enemy.GetTileView()!.TeamColor);
    }

    [Fact]
    public void While_the_board_is_built_a_loading_sign_shows_its_progress_and_the_HUD_waits()
    {
        UseMatch(SampleMatch(34, 0));
        // The usual wait for the board would run past the very frames this test is about.
        ShowScreen(untilBuilt: false);
        Host.RunFrames(2);
        var sign = Screen.loadingSign!;
        var label = sign.GetComponentInChildren<Label>()!;
        Assert.True(sign.ActiveInHierarchy, "the sign shows as the screen starts");
        var texts = new HashSet<string>();
        // Samples the sign every third frame, for 120 frames at most, and stops as soon as the
        // board stands.
        for (var i = 0; i < 40 && !Screen.IsBoardBuilt; i++)
        {
            texts.Add(label.Text);
            // The constant's path starts at the HUD canvas as it lies in its template; in the
            // running screen that canvas hangs under the MatchPanels clone, so the clone's name is
            // put in front.
            Assert.False(Screen.Node.FindChild(GameUI.CommanderMenuButtonPath.Replace("HUDCanvas", "MatchPanels(Clone)/HUDCanvas"))!.ActiveInHierarchy,
                "the commander button waits for the HUD");
            Host.RunFrames(3);
        }
        Assert.True(texts.Count >= 2, "the sign moves while it waits: " + string.Join(" | ", texts));

        Assert.True(Host.RunUntil(() => Screen.IsBoardBuilt, 300), "the board is built");
        // The sign gets one more frame after the board is built to go away.
        Host.Step();
        Assert.False(sign.ActiveInHierarchy, "the sign goes once the board stands");
    }

    /// <summary>
    /// Set once a screen is shown, so the pixel helpers below work only after ShowScreen.
    /// </summary>
    private Camera Camera => Screen.gameCamera!;

    /// <summary>The screen rectangle (pixels from the top left) of a node's local rectangle of half sizes hx, hy in its x-y plane.</summary>
    private RectF ScreenBounds(Node node, float hx, float hy) => ScreenBounds(node, new Vector3(hx, hy, 0f));

    /// <summary>The screen rectangle of a node's local box of half sizes <paramref name="half"/> (flat where one is 0).</summary>
    private RectF ScreenBounds(Node node, Vector3 half)
    {
        // Projects all eight corners and takes the box around them, since a node tilted towards
        // the camera doesn't appear as an upright rectangle. With a half size of 0 in z the
        // corners fall together in pairs, which changes nothing in the result.
        var corners = (from x in new[] { -half.X, half.X }
                       from y in new[] { -half.Y, half.Y }
                       from z in new[] { -half.Z, half.Z }
                       select Pixel(node.Transform.TransformPoint(new Vector3(x, y, z)))).ToList();
        var (x0, x1) = (corners.Min(c => c.X), corners.Max(c => c.X));
        var (y0, y1) = (corners.Min(c => c.Y), corners.Max(c => c.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A world point in pixels from the top left.</summary>
    private Vector2 Pixel(Vector3 world)
    {
        // The camera counts y from the bottom and the UI rectangles from the top, hence the flip:
        // in a view 720 high, y = 700 becomes 20.
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, Camera.ScreenSize.Y - screen.Y);
    }

    /// <summary>The height on screen of one line of the label's text.</summary>
    private float LinePixels(Label3D label)
    {
        var t = label.Node.Transform;
        // Half a line along the label's own up direction, with its rotation and scale applied.
        // Taken once above and once below the position it spans a whole line, so tilt and distance
        // shorten the result as they do on screen.
        var half = t.TransformVector(Vector3.UnitY * label.FontSize * 0.5f);
        return Vector2.Distance(Pixel(t.Position + half), Pixel(t.Position - half));
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: in a view 1280 wide, a right edge at 1280.5
    /// is still inside.
    /// </summary>
    private static bool Inside(RectF view, RectF rect) =>
        rect.X >= view.X - 0.5f && rect.Y >= view.Y - 0.5f && rect.X + rect.Width <= view.X + view.Width + 0.5f && rect.Y + rect.Height <= view.Y + view.Height + 0.5f;

    /// <summary>
    /// True only when the rectangles share more than half a pixel on both axes, so neighbours that
    /// touch don't count. With a spanning 0 to 100 in x, a b that starts at 99.5 is clear and one
    /// that starts at 99 overlaps, if they also meet in y.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
