using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Logging;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The battle sample (<c>--screen battle</c>): the battle screen as the game shows it, built from a seeded
/// match some turns in with units in both fields and the Vanmark row, an embarked pilot and cards in both
/// hands. The screen's bundles are opened beside the program, and the match is played out in place with
/// the rules' legal actions, both seats by seeded random choices.
/// </summary>
public static class BattleScreen
{
    public const string ScreenName = "battle";

    private static readonly string[] BundleNames = { "tokens", "portraitbase", "localization", "gameui", "gameboard1", "eventanim1", "scenes" };

    /// <summary>Shows the sample; <paramref name="shown"/> hears of the battle screen once it is made, <paramref name="wanted"/> asks more of the match.</summary>
    public static void Show(Scene scene, Action<GameUI>? shown = null, Func<Game, Ruleset, bool>? wanted = null)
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
        if (ReadRuleset() is not { } ruleset)
        {
            PlatformLog.Error($"The sample rule set {CardsScreen.RulesetFile} was not found beside the program.", "Battle");
            return;
        }
        if (BattleSampleMatch.Make(ruleset, runtime.Random.Seed, wanted: wanted) is not { } game)
        {
            PlatformLog.Error("No seed of the sample's range played a match that shows the whole board.", "Battle");
            return;
        }
        var world = scene.World;
        UIServices.Content = new OpenedBundleScenes(bundles, world);
        var match = new ClientMatch(game, ruleset);
        match.Rebuild();
        ClientMatch.Current = match;

        // Everything of the sample stays when the board scene replaces the loaded ones.
        var host = new Node("BattleScreen", scene);
        world.KeepAcrossLoads(host);
        host.AddComponent<BattleScreenStepper>();
        var localization = host.AddComponent<LocalizationManager>();
        localization.AssetSource = new BundleLocalizationSource(bundles[2]);
        localization.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();
        BlingManager.Instance.Load(runtime.Resources);
        var poolNode = new Node("TokenPool", scene);
        world.KeepAcrossLoads(poolNode);
        var pool = poolNode.AddComponent<TokenPool>();
        pool.LoadTokens();
        pool.AddLoadComplete(() =>
        {
            if (bundles[3].LoadAsset("GameUI") is not Engine.Content.Template template)
            {
                PlatformLog.Error("The gameui bundle has no GameUI template.", "Battle");
                return;
            }
            var screen = template.Instantiate(world, scene: world.PersistentScene);
            // A sample is looked at at once: the board is built as soon as its scene is in.
            if (screen.GetComponent<GameUI>() is { } ui)
            {
                ui.initGameDelay = TimerManager.ONE_FRAME;
                shown?.Invoke(ui);
            }
        });
    }

    private static Ruleset? ReadRuleset()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardsScreen.RulesetFile);
        return File.Exists(path) && JsonMapper.TryRead<Ruleset>(File.ReadAllText(path), out var ruleset, out _) ? ruleset : null;
    }

    /// <summary>What the shell would step each frame for the battle screen, in the shell's order.</summary>
    private sealed class BattleScreenStepper : Component
    {
        protected override void Tick()
        {
            CameraManager.Instance.Update();
            EventManager.Instance.Update();
            TimerManager.Instance.Update();
            UIServices.Content.Update();
            ProceduralAnimator.Instance.Update();
            FXManager.Instance.Update();
            BlingManager.Instance.Update();
            SequenceManager.Instance.Update();
        }
    }
}
