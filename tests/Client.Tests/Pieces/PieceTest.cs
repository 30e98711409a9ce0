using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Pieces;

/// <summary>
/// A client test with the shipped piece content (the bundles "tokens", "portraitbase" and "localization",
/// the lookup tables, the diorama data and the shipped rule set), a stepper for the content and the
/// board-event bus, and builders for cards and pieces.
/// </summary>
public abstract class PieceTest : FxTest
{
    private readonly List<AssetBundle> _bundles;
    private int _nextId = 1;

    protected PieceTest()
    {
        _bundles = new[] { "tokens", "portraitbase", "localization" }
            .Select(n => SampleBundle.Open(Host.Runtime, n) ?? throw new InvalidOperationException($"No sample bundle {n}"))
            .ToList();
        var bundles = _bundles;
        Content = new PieceContent(bundles);
        UIServices.Content = Content;
        var host = Scene.CreateNode("PieceTestHost");
        host.AddComponent<ScreenStepper>();
        var names = host.AddComponent<LocalizationManager>();
        names.AssetSource = new BundleLocalizationSource(bundles[2]);
        names.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardsScreen.RulesetFile);
        Ruleset = JsonMapper.Read<Ruleset>(File.ReadAllText(path))!;
    }

    protected PieceContent Content { get; }

    protected AssetBundle Bundle(string name) => _bundles.Single(b => b.Name == name);

    protected Ruleset Ruleset { get; }

    protected CardsRuleset Rules => Ruleset.cardsRuleset!;

    /// <summary>A loaded pool; fails the test when its templates do not arrive.</summary>
    protected TokenPool StartPool()
    {
        var pool = Scene.CreateNode("TokenPool").AddComponent<TokenPool>();
        pool.LoadTokens();
        Host.RunUntil(() => pool.IsLoadFinished, 10);
        Assert.True(pool.IsLoaded, "the pool's templates load");
        return pool;
    }

    /// <summary>A card of the rule set, set up as the match sets its cards up, with an id of its own.</summary>
    protected Card NewCard(int templateId, int owner = 0)
    {
        var card = Rules.GetCardTemplate(templateId, 1)!.GenerateCard(Rules)!;
        card.Setup();
        card.instanceId = _nextId++;
        card.activeData!.owner = (sbyte)owner;
        return card;
    }

    /// <summary>A piece for the card, stepped until it is ready.</summary>
    protected TokenView ReadyPiece(TokenPool pool, Card card)
    {
        TokenView? ready = null;
        var piece = pool.CreateToken(card, p => ready = p)!;
        Host.RunUntil(() => ready is not null, 30);
        Assert.Same(piece, ready);
        return piece;
    }

    protected static Node Child(Component owner, string path) =>
        owner.Node.FindChild(path) ?? throw new InvalidOperationException($"No {path} below {owner.Node.Name}");
}
