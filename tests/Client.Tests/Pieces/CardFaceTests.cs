/*
 * Checks what a piece shows on its card face and on its board tile, using pieces made from rule
 * templates through a token pool. Tests change the card's active data or its template and then
 * read labels, colours, node visibility and renderer property blocks. Template changes have to
 * come before the piece is made, while changes to active data show after another RefreshUI.
 * OnBoard prepares a deployed piece, Number reads one stat, and Block reads what a renderer was
 * given.
 */
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Pieces;

/// <summary>The card face and the stat numbers of pieces made from the shipped templates.</summary>
public sealed class CardFaceTests : PieceTest
{
    private const int FieldOperative = 202;
    private const int AssaultColossar = 211;
    private const int RallyBeacon = 220;
    private const int CreditCache = 600;

    /// <summary>
    /// Puts text, visibility and colour into one tuple, so a single comparison covers all three and
    /// a failure shows them together.
    /// </summary>
    private static (string Text, bool Shown, Color Colour) Number(CardStatView stats, Func<CardStatView, Label3D?> label)
    {
        var l = label(stats)!;
        return (l.Text, l.Node.ActiveSelf, l.Color);
    }

    /// <summary>A unit piece standing deployed on the board, whose tile shows current values.</summary>
    private (TokenView Piece, CardStatView Stats) OnBoard(TokenPool pool, Card card)
    {
        var piece = ReadyPiece(pool, card);
        // The piece is undocked and deployed before the refresh, so that the stats read afterwards
        // are those of a unit on the board.
        piece.SetDocked(false);
        piece.SetDeployed(true);
        piece.RefreshUI(false, false);
        return (piece, piece.GetTileView()!.Stats!);
    }

    [Fact]
    public void A_damaged_a_healed_and_a_buffed_unit_show_their_numbers_in_the_change_colours()
    {
        var pool = StartPool();
        var pilot = NewCard(FieldOperative);
        var (piece, stats) = OnBoard(pool, pilot);
        var health = (ActiveEntityCardData)pilot.activeData!;
        var colours = stats.StatColors!;

        // The pilot's full health is 2, so 1 counts as damaged.
        health.currentHealth = 1;
        piece.RefreshUI(false, false);
        Assert.Equal(("1", true, colours.debuffedColor), Number(stats, s => s.HealthText));

        health.currentHealth = 2;
        piece.RefreshUI(false, false);
        // Healed back to full gives the base colour: the buffed colour isn't used for a mere
        // return to the maximum.
        Assert.Equal(("2", true, colours.baseColor), Number(stats, s => s.HealthText));

        var colossar = NewCard(AssaultColossar);
        var aura = Rules.GetTraitEffectsList(500)![0];
        var active = new ActiveTrait();
        active.Init(aura, colossar, NewCard(RallyBeacon), aura.durationData);
        // The effect is added to the card before its piece is made, so the first refresh already
        // counts it.
        colossar.activeData!.activeTraits!.Add(active);
        var (_, buffed) = OnBoard(pool, colossar);

        Assert.Equal(("3", true, colours.buffedColor), Number(buffed, s => s.AttackText));
        // Only the attack takes the buffed colour, which shows that colour is chosen per stat and
        // not per unit.
        Assert.Equal(("5", true, colours.baseColor), Number(buffed, s => s.HealthText));
        Assert.Equal(("1", true), (buffed.ArmorText!.Text, buffed.ArmorText.Node.ActiveSelf));
    }

    [Fact]
    public void A_number_that_changes_with_effects_plays_its_bling_once_and_a_unit_that_cannot_attack_shows_no_attack()
    {
        var played = new List<string>();
        // Replaces the static player, so bling names are collected in order and can be compared.
        StatBling.Player = (bling, _) => played.Add(bling);
        var pool = StartPool();
        var pilot = NewCard(FieldOperative);
        var (piece, stats) = OnBoard(pool, pilot);

        ((ActiveEntityCardData)pilot.activeData!).currentHealth = 1;
        // With the second argument true, a changed number plays its bling. Health goes 2 to 1,
        // stays at 1, then returns to 2: the first refresh plays the debuff, the second nothing,
        // the third the buff.
        piece.RefreshUI(false, true);
        piece.RefreshUI(false, true);
        ((ActiveEntityCardData)pilot.activeData!).currentHealth = 2;
        piece.RefreshUI(false, true);

        Assert.Equal(new[] { CardStatView.BLING_HEALTHDEBUFF, CardStatView.BLING_HEALTHBUFF }, played);
        var (_, beacon) = OnBoard(pool, NewCard(RallyBeacon));
        // A unit without an attack hides the number and its highlight together, while its health
        // highlight stays on.
        Assert.False(beacon.AttackText!.Node.ActiveSelf);
        Assert.False(beacon.AttackHightlight!.ActiveSelf);
        Assert.True(beacon.HealthHightlight!.ActiveSelf);
    }

    [Fact]
    public void A_health_of_0_shows_against_a_maximum_and_hides_without_one()
    {
        var pool = StartPool();
        var pilot = NewCard(FieldOperative);
        var (piece, stats) = OnBoard(pool, pilot);

        ((ActiveEntityCardData)pilot.activeData!).currentHealth = -3;
        piece.RefreshUI(false, false);

        // The stored value is -3 but the label shows 0: the number is held at zero for display and
        // keeps the debuffed colour.
        Assert.Equal(("0", true, stats.StatColors!.debuffedColor), Number(stats, s => s.HealthText));
        Assert.True(stats.HealthHightlight!.ActiveSelf);
        Assert.False(stats.ArmorText!.Node.ActiveSelf);
    }

    [Fact]
    public void A_card_face_binds_every_field_of_its_card()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(FieldOperative));
        var face = piece.GetCardView()!;
        var stats = face.GetComponent<CardStatView>()!;

        Assert.Equal("Field Operative", face.nameText!.Text);
        Assert.Equal("Pilot", face.typeText!.Text);
        Assert.Equal("2", face.commandCostText!.Text);
        Assert.Equal("Operative: may attack the enemy commander from any region.", face.traitsText!.Text);
        Assert.True(face.Node.FindChild(CardView.commandFrameName)!.ActiveSelf);
        Assert.Equal("Rank1", face.rankMarking!.Sprite!.Name);
        Assert.Equal(("2", "2"), (stats.AttackText!.Text, stats.HealthText!.Text));
        Assert.False(stats.ArmorText!.Node.ActiveSelf);
        // The rarity colour is read from the renderer's property block, where it is set for this
        // one renderer and not on a shared material.
        var frame = face.Node.FindChild(CardView.rarityFrameName)!.GetComponent<Renderer>()!;
        Assert.Equal(face.rarityColors!.ultraRare, Block(frame).GetColor("_Color"));
        var background = Block(face.baseMesh!);
        Assert.Equal("Pilot_Vexar_D", background.GetTexture("_MainTex")!.Name);
        Assert.Equal("Card_N", background.GetTexture("_Normal")!.Name);
        // Compares the loads as well as the names, so loading either texture twice, or in the
        // other order, would fail.
        Assert.Equal(new[] { "Pilot_Vexar_D", "Card_N" }, Content.Loads.Where(l => l.EndsWith("_D") || l.EndsWith("_N")));
    }

    [Fact]
    public void Trait_lines_show_each_shown_trait_in_order_and_grey_the_ones_without_a_rule_effect()
    {
        var template = Rules.GetCardTemplate(AssaultColossar, 1)!;
        // The order of this array is the order of the lines on the face, joined by a line break.
        template.traits = new[] { 540, 545 };
        // A trait that isn't functional keeps its line but has it wrapped in a grey colour tag.
        Rules.GetTraitTemplate(545)!.functional = false;
        var pool = StartPool();

        var face = ReadyPiece(pool, NewCard(AssaultColossar)).GetCardView()!;

        Assert.Equal("Assault: deals 1 damage to an enemy unit.\n<color=#808080ff>Eject: its pilot ejects when it is destroyed.</color>", face.traitsText!.Text);
    }

    [Fact]
    public void A_resource_shows_its_kind_in_place_of_a_trait_text_and_a_hidden_card_shows_only_its_back()
    {
        var pool = StartPool();
        var credits = ReadyPiece(pool, NewCard(CreditCache)).GetCardView()!;
        // This card is given no template, just an instance id and an owner, which is what makes it
        // hidden. It is made straight from the pool, so the frames below give it time to become
        // ready.
        var hidden = pool.CreateToken(new Card { instanceId = 12, activeData = new ActiveCardData { owner = 1 } }, null)!;
        Host.RunFrames(2);

        Assert.Equal("Adds credits to your account.", credits.traitsText!.Text);
        Assert.Equal("Resource", credits.typeText!.Text);
        // A hidden card still answers with a type, BurnCard, and has no tile view, so callers must
        // allow for null there.
        Assert.Equal(CardType.BurnCard, hidden.GetCardType());
        Assert.Null(hidden.GetTileView());
        var face = hidden.GetCardView()!;
        Assert.True(face.cardBack!.ActiveSelf, "the hidden card shows its back");
        // Walks the children from index 1 to ChildCount - 1, leaving out child 0 and the back
        // itself. With five children that is indices 1 to 4.
        Assert.All(Enumerable.Range(1, face.Node.ChildCount - 1).Select(face.Node.GetChild).Where(c => !ReferenceEquals(c, face.cardBack)),
            c => Assert.False(c.ActiveSelf, c.Name + " shows"));
        Assert.False(credits.cardBack!.ActiveSelf, "a card the player sees shows its face");
        Assert.True(hidden.IsReady);
        Assert.False(hidden.IsDocked);
    }

    private static MaterialPropertyBlock Block(Renderer renderer)
    {
        // GetPropertyBlock fills the block it is passed, so a fresh one holds only what this
        // renderer carries.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block;
    }
}
