/*
 * Follows pieces through the pool: creation, retirement, the frame they wait hidden, and then
 * reuse or destruction. DestroyToken only retires a piece; it becomes free on the second frame
 * after that, so the tests step frames between retiring a piece and checking what became of it.
 * Creation and destruction events from the bus are collected in one list and matched by piece.
 * Other tests cover templates that are late or missing, the pool's size limit, commander pieces
 * and the dissolve effect.
 */
using CardClient.Engine;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Pieces;

/// <summary>The token pool: pieces handed out, retired one frame later, recycled, and announced on the bus.</summary>
public sealed class TokenPoolTests : PieceTest
{
    private const int Pilot = 200;
    private const int Colossar = 210;
    private const int Commander = 100;

    /// <summary>
    /// Holds creation and destruction events together in order of arrival; the tests pick one kind
    /// with OfType.
    /// </summary>
    private readonly List<BaseEvent> _heard = new();

    public TokenPoolTests()
    {
        EventManager.Instance.AddListener(BaseEvent.Type.Creation, _heard.Add);
        EventManager.Instance.AddListener(BaseEvent.Type.Destruction, _heard.Add);
    }

    [Fact]
    public void A_retired_piece_waits_hidden_under_the_pool_for_one_frame_then_its_piece_and_tile_are_free_again()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Colossar));
        var tile = piece.GetTileView()!;
        Host.RunFrames(1);
        Assert.Single(_heard.OfType<TokenCreationEvent>(), e => ReferenceEquals(e.Token, piece));

        // After one frame the piece is pooled and hidden but not free, and still has its tile.
        // After the second frame both are free and the link between them is cut.
        pool.DestroyToken(piece);
        Host.RunFrames(1);

        Assert.True(pool.IsPooled(piece));
        Assert.False(piece.Node.ActiveSelf);
        Assert.False(pool.IsFree(piece));
        Assert.Same(tile, piece.GetTileView());
        Host.RunFrames(1);

        Assert.True(pool.IsFree(piece));
        Assert.True(pool.IsFree(tile));
        Assert.Equal(1, pool.FreeTileCount(CardType.Colossar));
        Assert.Null(piece.GetTileView());
        // The event still names the card, although the piece has been cleared for reuse by now.
        Assert.Single(_heard.OfType<TokenDestructionEvent>(), e => ReferenceEquals(e.Token, piece) && e.Card?.templateId == Colossar);

        var again = pool.CreateToken(NewCard(Colossar, owner: 1), null)!;
        Assert.Same(piece, again);
        Assert.Same(tile, again.GetTileView());
        Assert.False(again.IsRetired);
        // Generation counts the uses of one piece object, so it tells this second use from the
        // first although the reference is the same.
        Assert.Equal(2, again.Generation);
    }

    [Fact]
    public void A_second_retirement_of_the_same_piece_is_refused_with_a_log_line()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));

        pool.DestroyToken(piece);
        // Must come before any frame runs, while the piece is retired but not yet free. A single
        // event and a free count of 1 show that it did not enter the pool twice.
        pool.DestroyToken(piece);
        Host.RunFrames(3);

        Assert.True(Logs.Has(LogLevel.Error, "is retired already; the second retirement is refused"));
        Assert.Single(_heard.OfType<TokenDestructionEvent>());
        Assert.Equal(1, pool.FreeTokenCount);
    }

    /// <summary>
    /// Rows are the limit, the pieces retired and the pieces kept. A limit of 2 keeps 2 of 3 and
    /// destroys one, while a limit of 0 means no limit and keeps all 3.
    /// </summary>
    [Theory]
    [InlineData(50, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 3, 3)]
    public void Retired_pieces_are_kept_up_to_the_pool_size_and_destroyed_beyond_it(int maxPoolSize, int retired, int kept)
    {
        var pool = StartPool();
        pool.MaxPoolSize = maxPoolSize;
        // ToList creates the pieces now; a lazy query would create them only when counted, after
        // DestroyAllTokens had run.
        var pieces = Enumerable.Range(0, retired).Select(_ => ReadyPiece(pool, NewCard(Pilot))).ToList();

        pool.DestroyAllTokens();
        Host.RunFrames(2);

        Assert.Equal(kept, pool.FreeTokenCount);
        Assert.Equal(retired - kept, pieces.Count(p => !p.Alive()));
        Assert.Empty(pool.GetActiveTokens());
    }

    [Fact]
    public void A_commander_piece_has_a_tile_of_its_own_and_is_destroyed_when_recycled()
    {
        var pool = StartPool();
        var commander = pool.CreatePlayerCommanderToken(NewCard(Commander))!;
        var tile = commander.GetTileView()!;
        // No ready callback is passed for a commander, so a fixed number of frames is run in place
        // of ReadyPiece.
        Host.RunFrames(3);
        Assert.StartsWith("PlayerCommanderTile", tile.Node.Name);

        pool.DestroyToken(commander);
        Host.RunFrames(2);

        // Commander pieces bypass the free list: piece and tile are both destroyed, and the pool
        // must not report this as a destruction from outside.
        Assert.False(commander.Alive());
        Assert.False(tile.Alive());
        Assert.Equal(0, pool.FreeTokenCount);
        Assert.False(Logs.Has(LogLevel.Critical, "Destroyed outside of TokenPool"));
    }

    [Fact]
    public void Pieces_are_named_after_their_card_and_a_hidden_card_gets_no_tile()
    {
        var pool = StartPool();
        var pilot = NewCard(Pilot, owner: 1);
        pilot.instanceId = 12;

        var named = pool.CreateToken(pilot, null)!;
        // A card without a template stands for one whose face is unknown; its name stops after the
        // id and owner, as in "Token.13.p1", while a known card adds its name.
        var hidden = pool.CreateToken(new Card { instanceId = 13, activeData = new ActiveCardData { owner = 1 } }, null)!;

        Assert.Equal("Token.12.p1.Vexar Cadet", named.Node.Name);
        Assert.Equal("Token.13.p1", hidden.Node.Name);
        Assert.Null(hidden.GetTileView());
        Assert.Null(pool.CreateToken(null, null));
    }

    [Fact]
    public void A_piece_asked_for_before_the_templates_have_loaded_is_refused_with_a_log_line()
    {
        // LoadTokens is deliberately not called, so the pool has no templates to build from.
        var pool = Scene.CreateNode("TokenPool").AddComponent<TokenPool>();

        Assert.Null(pool.CreateToken(NewCard(Pilot), null));
        Assert.True(Logs.Has(LogLevel.Error, "is asked for before the piece templates have loaded"));
    }

    [Fact]
    public void A_template_that_no_bundle_holds_ends_the_load_without_it_and_the_waiting_callbacks_still_run_once()
    {
        // StartPool cannot be used here, because it asserts that all templates loaded.
        Content.Hidden.Add("SecretTile");
        var pool = Scene.CreateNode("TokenPool").AddComponent<TokenPool>();
        var finished = 0;
        pool.AddLoadComplete(() => finished++);

        pool.LoadTokens();
        Host.RunFrames(3);

        Assert.Equal(1, finished);
        Assert.False(pool.IsLoaded);
        Assert.True(Logs.Has(LogLevel.Error, "the card tile template SecretTile failed to load"));
        // The load has finished, though without success, so a callback added now runs at once,
        // with no frame stepped, and takes the count from 1 to 2.
        pool.AddLoadComplete(() => finished++);
        Assert.Equal(2, finished);
        Assert.Null(pool.CreateToken(NewCard(Pilot), null));
    }

    [Fact]
    public void The_pool_retires_every_piece_when_a_screen_goes_and_lists_the_animating_ones()
    {
        var pool = StartPool();
        var moving = ReadyPiece(pool, NewCard(Pilot));
        ReadyPiece(pool, NewCard(Colossar));
        moving.IsAnimated = true;
        var listing = new System.Text.StringBuilder();

        pool.DebugOutAnimatingTokens(listing);
        // Goes through the UIServices hook and not the pool itself, which shows that the pool has
        // registered there. The active list is empty straight away, before any frame runs.
        UIServices.DestroyAllTokens!();

        Assert.Equal($"Animating Tokens:\n  {moving.Node.Name}\n", listing.ToString());
        Assert.Empty(pool.GetActiveTokens());
        Assert.False(pool.HasActiveAnimatingTokens());
    }

    [Fact]
    public void A_dissolve_hides_the_piece_when_its_curve_first_reaches_1_and_retires_it_when_the_curve_ends()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Colossar));
        // The effect copies the form the piece is in: undocked, it shows the Colossar tile and
        // leaves the card hidden.
        piece.SetDocked(false);

        pool.DissolveToken(piece);
        // The effect is a scene root of its own and not a child of the piece, so hiding the piece
        // does not hide it.
        var effect = Scene.Roots.Single(n => n.Name == "TokenDissolve(Clone)");
        var view = effect.GetComponent<TokenDissolveView>()!;
        Assert.Equal((0.3f, 1.2f), (view.HideTime, view.EndTime));
        Assert.True(effect.FindChild("Tile_Colossar")!.ActiveSelf);
        Assert.False(effect.FindChild("Card")!.ActiveSelf);

        // At 60 frames a second the hide time of 0.3 s is 18 frames and the end time of 1.2 s is
        // 72. The piece still shows at frame 18, is hidden but not retired at 20, and is retired
        // by 78.
        Host.RunFrames(18);
        Assert.True(piece.Node.ActiveSelf);
        Host.RunFrames(2);
        Assert.False(piece.Node.ActiveSelf);
        Assert.False(piece.IsRetired);
        Host.RunFrames(58);

        Assert.True(piece.IsRetired);
        Assert.False(effect.Alive());
    }
}
