using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Match;
using CardClient.Tests.Pieces;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// Two clients and the local server, with seat 0 showing the match's panels and dialogs over the shipped
/// piece content: the time of day runs with the frames for the server and both clients, the battle camera
/// stands where the board's rig puts it, and the match panels template is instantiated in the scene.
/// </summary>
public abstract class DialogRoadTable : TwoClientTable
{
    protected static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly FrameTime _time;

    protected DialogRoadTable()
        : this(new FrameTime())
    {
    }

    private DialogRoadTable(FrameTime time)
        : base(time.Clock)
    {
        _time = time;
        time.Host = Host;
        var bundles = new[] { "tokens", "portraitbase", "localization", "gameui" }
            .Select(n => SampleBundle.Open(Host.Runtime, n) ?? throw new InvalidOperationException($"No sample bundle {n}"))
            .ToList();
        UIServices.Content = new PieceContent(bundles);
        var host = Scene.CreateNode("ContentHost");
        host.AddComponent<ContentStepper>();
        var names = host.AddComponent<LocalizationManager>();
        names.AssetSource = new BundleLocalizationSource(bundles[2]);
        names.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();
        Panels = (Template)bundles[3].LoadAsset("MatchPanels")!;
        var camera = Scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 11f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        BattleCamera = camera.AddComponent<Camera>();
        BattleCamera.IsMainCamera = true;
        BattleCamera.FieldOfView = 50f;
        Pool = Scene.CreateNode("TokenPool").AddComponent<TokenPool>();
        Pool.LoadTokens();
        Assert.True(Host.RunUntil(() => Pool.IsLoadFinished, 30), "the piece templates load");
    }

    protected Scene Scene => Host.World.ActiveScene;

    protected Template Panels { get; }

    protected Camera BattleCamera { get; }

    protected TokenPool Pool { get; }

    protected Seat Local => Seats[0];

    /// <summary>The panels template in the scene.</summary>
    protected Node InstantiatePanels() => Host.World.Instantiate(Panels.Root, scene: Scene);

    /// <summary>A piece for each card, shown at once.</summary>
    protected List<TokenView> Pieces(IEnumerable<Card> cards) => cards.Select(c => Pool.CreateToken(c, null)!).ToList();

    /// <summary>Steps the frames of that many seconds (the server's clock runs with them).</summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    private sealed class FrameTime
    {
        public HeadlessHost? Host { get; set; }

        public RulesClock Clock => new(() => Start + TimeSpan.FromSeconds(Host?.Runtime.Clock.Time ?? 0f));
    }

    private sealed class ContentStepper : Component
    {
        protected override void Tick()
        {
            UIServices.Content.Update();
            EventManager.Instance.Update();
        }
    }
}
