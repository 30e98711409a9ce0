/*
 * Builds a static showcase scene in which sample cards appear as pool-made pieces, each in two
 * states. Show first opens the bundles and reads the rule set, and logs and returns before it
 * creates any node if either is missing. It then installs the shared content source, the
 * localization and the lookup managers, and sets up a camera and a token pool. The pieces come
 * last: the pool's load-complete callback runs LayOut, which hands each card to Place, while the
 * caption is added without waiting for the pool.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The card pieces sample (<c>--screen cards</c>): one piece of every card type of the shipped rule set
/// docked (its card face, top row) and the same card undocked (its unit tile on the board, bottom row),
/// made by the token pool from the piece bundles opened beside the program. On the board the pilot has
/// lost health and the Colossar's attack is raised by a support unit's aura.
/// </summary>
public static class CardsScreen
{
    public const string ScreenName = "cards";
    public const string RulesetFile = "rulesets/ruleset-1.json";

    /// <summary>
    /// The order matters: Show takes the localization tables from index 2, so a new name belongs at
    /// the end.
    /// </summary>
    private static readonly string[] BundleNames = { "tokens", "portraitbase", "localization" };
    private static readonly Color Vexar = new(0.18f, 0.42f, 0.84f);
    private static readonly Color Harrowan = new(0.78f, 0.27f, 0.18f);

    public static void Show(Scene scene)
    {
        var runtime = scene.World.Runtime;
        var bundles = new List<AssetBundle>();
        foreach (var name in BundleNames)
        {
            if (SampleBundle.Open(runtime, name) is not { } bundle)
            {
                PlatformLog.Error($"The sample bundle '{name}' was not found beside the program.", "Battle");
                return;
            }
            bundles.Add(bundle);
        }
        // The pattern also asks for the card rules inside the set, so a file that parses without
        // them ends here with the same message.
        if (ReadRuleset() is not { cardsRuleset: { } rules })
        {
            PlatformLog.Error($"The sample rule set {RulesetFile} was not found beside the program.", "Battle");
            return;
        }
        UIServices.Content = new OpenedBundleContent(bundles);
        var host = scene.CreateNode("CardsScreen");
        host.AddComponent<ScreenStepper>();
        var localization = host.AddComponent<LocalizationManager>();
        localization.AssetSource = new BundleLocalizationSource(bundles[2]);
        localization.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();

        var camera = scene.CreateNode("CardsCamera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.Projection = CameraProjection.Orthographic;
        cam.OrthographicSize = 3.9f;
        cam.BackgroundColor = new Color(0.06f, 0.08f, 0.12f);

        var pool = scene.CreateNode("TokenPool").AddComponent<TokenPool>();
        pool.LoadTokens();
        // The sample cards are made inside the callback, so no card exists until the pool reports
        // that it is done.
        pool.AddLoadComplete(() => LayOut(pool, SampleCards.Make(rules)));
        Caption(scene);
    }

    /// <summary>Column i holds card i: its docked piece above, its undocked piece below.</summary>
    private static void LayOut(TokenPool pool, IReadOnlyList<SampleCards.Sample> samples)
    {
        // Completion alone is not taken as success: a pool that is not loaded by now leaves the
        // rows empty.
        if (!pool.IsLoaded)
            return;
        for (var i = 0; i < samples.Count; i++)
        {
            // Centres the columns on x = 0, 1.95 apart. Five samples run from -3.9 to 3.9; four
            // run from -2.925 to 2.925, because dividing by 2f keeps the half column.
            var x = (i - (samples.Count - 1) / 2f) * 1.95f;
            var sample = samples[i];
            // A card without a template, or of any faction but Harrowan, gets the Vexar colour.
            var colour = sample.Docked.GetTemplate()?.faction == Faction.Harrowan ? Harrowan : Vexar;
            Place(pool, sample.Docked, new Vector3(x, 1.8f, 0f), docked: true, colour);
            Place(pool, sample.OnBoard, new Vector3(x, -1.45f, 0f), docked: false, colour);
        }
    }

    private static void Place(TokenPool pool, Card card, Vector3 at, bool docked, Color colour)
    {
        // Shared by both creation paths below. A docked piece keeps the state the pool gave it;
        // only the board copy is switched to undocked and deployed, and refreshed after that.
        void Show(TokenView piece)
        {
            piece.SetPosition(at);
            piece.SetTileHighlight(colour);
            if (docked)
                return;
            piece.SetDocked(false);
            piece.SetDeployed(true);
            piece.RefreshUI(false, false);
        }

        // Commanders have their own pool call, which returns the piece directly or null, and null
        // leaves the place empty. Other cards get their piece through the callback.
        if (card is CommanderCard)
        {
            if (pool.CreatePlayerCommanderToken(card) is { } commander)
                Show(commander);
            return;
        }
        pool.CreateToken(card, Show);
    }

    private static Ruleset? ReadRuleset()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, RulesetFile);
        // An absent file and one that does not parse both give null; the parser's error is
        // dropped.
        return File.Exists(path) && JsonMapper.TryRead<Ruleset>(File.ReadAllText(path), out var ruleset, out _) ? ruleset : null;
    }

    private static void Caption(Scene scene)
    {
        var canvasNode = scene.CreateNode("CardsCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        Line(canvasNode, "Title", 8f, "<b>Card pieces</b>  docked: card faces; below: the same cards as unit tiles on the board");
        Line(canvasNode, "Notes", 688f, "On the board: the pilot has lost health (red), the Colossar's attack is raised by an aura (green)");
    }

    private static void Line(Node canvas, string name, float top, string text)
    {
        var node = new Node(name);
        node.SetParent(canvas);
        // The rectangle is relative to the parent, so the node joins the canvas first.
        node.AddComponent<RectTransform>().SetRectInParent(24f, top, 1232f, 26f);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 18f;
        label.Color = new Color(0.85f, 0.9f, 1f);
    }
}
