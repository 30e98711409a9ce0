/*
 * Checks the built-in bling against the things it refers to, such as effect templates, trait
 * effects, lookup tables, sounds and animation triggers, and then plays it on unit pieces. The
 * first class loads the bling in its constructor and examines it as data without stepping the
 * host. The second builds a board and a token pool in each test, and steps the host until a bling
 * ends or its number appears. Both go through the shared BlingManager instance, which must have
 * loaded before anything is looked up or played.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Bundles;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Fx.Audio;
using CardClient.Tests.Pieces;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>The bling the client ships in its built-in resources, against the shipped rule set, sound bank and unit tiles.</summary>
public sealed class ShippedBlingTests : AudioTest
{
    private static readonly string[] StatChanges = { "HealthBuff", "HealthDebuff", "AttackBuff", "AttackDebuff", "ArmorBuff", "ArmorDebuff" };

    /// <summary>
    /// Load without a folder reads the built-in resources. What it logs is checked later by the
    /// test that allows no warnings.
    /// </summary>
    public ShippedBlingTests()
    {
        Host.FrameTime = 0.125f;
        new Node("shell", Host.World.ActiveScene).AddComponent<BlingStepper>();
        Player.Load();
    }

    private static BlingManager Player => BlingManager.Instance;

    private static Ruleset ShippedRuleset() =>
        JsonMapper.Read<Ruleset>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardClient.Battle.CardsScreen.RulesetFile)))!;

    /// <summary>
    /// A group without VFX counts as having no entries, but an asset without EffectGroups makes
    /// this throw.
    /// </summary>
    private static IEnumerable<BlingData.Effect> Entries(BlingData data) =>
        data.EffectGroups!.SelectMany(g => g.VFX ?? Array.Empty<BlingData.Effect>());

    [Fact]
    public void Every_shipped_bling_reads_whole_and_finds_every_effect_template_it_names()
    {
        // Assert.All passes on an empty sequence, so this makes sure there is something to check.
        Assert.NotEmpty(Player.BlingDatas);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
        // The two logs rank severity in opposite directions, hence "<=" for the line above and
        // ">=" here.
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Warning);
        Assert.All(Player.BlingDatas.SelectMany(Entries).Where(e => e.HasBlueprint), e => Assert.NotNull(e.BlueprintTemplate));
    }

    /// <summary>
    /// Walks each trait id and each of its effects, so a trait effect added to the rule set without
    /// activation bling fails here, and the message names the pair. The rule set keys traits by
    /// text, while HasBling takes the number.
    /// </summary>
    [Fact]
    public void Every_trait_effect_of_the_shipped_rule_set_has_bling_at_its_activation()
    {
        var traits = ShippedRuleset().cardsRuleset!;
        foreach (var traitId in traits.traits!.Keys.Select(int.Parse))
        {
            foreach (var effect in traits.GetTraitEffectsList(traitId)!)
                Assert.True(Player.HasBling(traitId, effect.effectTraitID, BlingData.Timing.Activation), $"trait {traitId} effect {effect.effectTraitID}");
        }
    }

    [Fact]
    public void The_stat_changes_and_the_stun_have_their_bling()
    {
        // A missing asset, a missing activation group and a group without VFX all become an empty
        // array, so each fails the same assertion.
        foreach (var name in StatChanges.Append("Stun"))
            Assert.NotEmpty(Player.FindBlingData(name)?.FindGroup(BlingData.Timing.Activation)?.VFX ?? Array.Empty<BlingData.Effect>());
    }

    [Theory]
    [InlineData("CombatPhase", "Bling")]
    [InlineData("CombatHit", "Bling")]
    [InlineData("Death", "Bling")]
    [InlineData("Deploy", "Impact-Bling")]
    public void Every_bling_a_presentation_table_names_is_shipped(string table, string column)
    {
        LookupManager.Instance.Load();
        var lookup = LookupManager.Instance.FindLookup(table)!;
        var index = lookup.GetResultIndex(column);
        // The default entry is checked with the others. Rows too short to reach the column are
        // left out: with index 2, a row needs at least three results.
        var rows = lookup.Entries!.Append(lookup.DefaultEntry).Where(e => index < e.Results.Length);
        var named = rows.Select(e => e.Results[index]).Where(n => !string.IsNullOrEmpty(n)).Distinct().ToList();

        Assert.NotEmpty(named);
        Assert.All(named, name => Assert.NotNull(Player.FindBlingData(name)));
    }

    /// <summary>
    /// A hold time of zero or less passes with any life time. Otherwise the life time must reach
    /// it: a hold of 1.5 s passes with a life of 1.5 s and fails with 1 s.
    /// </summary>
    [Fact]
    public void No_shipped_bling_holds_the_board_past_its_life_time()
    {
        foreach (var data in Player.BlingDatas)
        {
            foreach (var group in data.EffectGroups!)
                Assert.True(group.HoldTime <= 0f || group.LifeTime >= group.HoldTime, $"{data.Name} {group.Timing}");
        }
    }

    [Fact]
    public void Every_sound_and_trigger_the_shipped_bling_names_is_in_the_sound_bank_and_the_tile_controller()
    {
        AudioManager.Initialize(ShippedAudio());
        var tokens = new AssetBundle(BundleFile.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "ContentHost", "bundles", "tokens"))));
        var controller = (AnimationController)tokens.LoadAsset("TileController")!;
        // Only parameters of the trigger type count, so an entry that names a parameter of another
        // type fails.
        var triggers = controller.Parameters.Where(p => p.Type == AnimParameterType.Trigger).Select(p => p.Name).ToHashSet();
        var entries = Player.BlingDatas.SelectMany(Entries).ToList();

        // The sound is really played and the result tells whether it was found, which is why the
        // audio manager is initialized first.
        Assert.All(entries.Where(e => !string.IsNullOrEmpty(e.Audio)), e => Assert.True(AudioManager.PlaySound(e.Audio!).SoundPlayed, e.Audio));
        Assert.All(entries.Where(e => !string.IsNullOrEmpty(e.AnimTrigger)), e => Assert.Contains(e.AnimTrigger!, triggers));
        Assert.Contains(entries, e => e.CameraShake != BlingData.CameraShake.None);
    }
}

/// <summary>Every shipped bling played on shipped card pieces.</summary>
public sealed class ShippedBlingPlayTests : PieceTest
{
    [Fact]
    public void Every_shipped_bling_plays_on_units_and_either_ends_within_its_times_or_lasts_on_them()
    {
        var board = new BoardCards();
        var pool = StartPool();
        Scene.CreateNode("SequenceSteps").AddComponent<SequenceSteps>();
        Host.FrameTime = 0.125f;
        var player = BlingManager.Instance;
        player.Load();
        var origin = Unit(pool, board.Unit(211, slot: 0), -1f);
        var target = Unit(pool, board.Unit(200, owner: 1, slot: 0), 1f);

        foreach (var data in player.BlingDatas)
        {
            foreach (var group in data.EffectGroups!)
            {
                // Declared inside the loop, so each group's end callback sets a flag of its own
                // and a late one cannot mark the next group as ended.
                var ended = false;
                var id = player.PlayBling(data, data.Name, -1, group.Timing, true, origin.Node, new List<Node> { target.Node },
                    BlingData.Location.PlayerPerimeter, null, null, (_, _, _) => ended = true);
                // Waits at most 48 frames of 0.125 s, which is 6 s.
                Host.RunUntil(() => ended, 48);

                // A bling that has not ended passes only if it is still found and has a looping
                // effect. The check after next also requires that such a group has no hold time,
                // as it would otherwise hold on without end.
                var lasting = player.Find(id) is { } running && running.effects.Any(e => e.IsLooping);
                Assert.True(ended || lasting, $"{data.Name} {group.Timing}");
                Assert.True(ended || group.HoldTime <= 0f, $"{data.Name} {group.Timing} holds past its times");
                // Stops the lasting ones before the next group plays. The closing check that no
                // effects remain depends on it.
                player.StopBling(id);
            }
        }

        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
        Assert.Empty(FXManager.Instance.Effects);
    }

    /// <summary>
    /// A hit shows the bare number, while the XP type in the config adds a suffix: 25 becomes
    /// "25XP".
    /// </summary>
    [Theory]
    [InlineData("Hit_Small", 3, "3")]
    [InlineData("Hit_XLarge", 12, "12")]
    [InlineData("Xp", 25, "25XP")]
    public void A_hit_and_an_experience_gain_fly_their_number_up_from_the_unit(string bling, int number, string shown)
    {
        var board = new BoardCards();
        var pool = StartPool();
        Scene.CreateNode("SequenceSteps").AddComponent<SequenceSteps>();
        var player = BlingManager.Instance;
        player.Load();
        var striker = Unit(pool, board.Unit(211, slot: 0), -1f);
        var struck = Unit(pool, board.Unit(200, owner: 1, slot: 0), 1f);
        var config = new BlingConfig { ["number"] = number };
        if (bling == "Xp")
            config["type"] = FlyAwayFXControl.TYPE_XP;

        // An experience gain starts on the unit that receives it, a hit on the striker. The target
        // is the struck unit in both cases, so the position check at the end serves both.
        player.PlayBling(bling, true, config, bling == "Xp" ? struck.GetTileView()!.Node : striker.GetTileView()!.Node,
            new List<Node> { struck.GetTileView()!.Node }, null, null);
        // Searches the running effects anew on each call and gives null until one of them has a
        // label among its children.
        Label3D? Number() => FXManager.Instance.Effects.Select(e => e.FX.GetComponentInChildren<Label3D>()).FirstOrDefault(l => l is not null);
        Host.RunUntil(() => Number() is not null, 10);
        var label = Number()!;
        var from = label.Transform.Position;
        // Rounds up so that at least 0.8 s pass: with frames of 0.125 s, 6.4 becomes 7 frames.
        Host.RunFrames((int)MathF.Ceiling(0.8f / Host.FrameTime));

        Assert.Equal(shown, label.Text);
        Assert.True(label.Transform.Position.Y > from.Y + 0.3f, $"the number rose from {from} to {label.Transform.Position}");
        // The units stand 2 apart, at -1 and 1, so a number rising over the striker would miss the
        // 0.5 limit.
        Assert.True(Math.Abs(label.Transform.Position.X - struck.GetTileView()!.Node.Transform.Position.X) < 0.5f);
    }

    private CardClient.Pieces.TokenView Unit(CardClient.Pieces.TokenPool pool, Card card, float x)
    {
        var piece = ReadyPiece(pool, card);
        piece.SetDocked(false);
        piece.GetTileView()!.SetDeployed(true);
        piece.Node.Transform.LocalPosition = new System.Numerics.Vector3(x, 0f, 0f);
        return piece;
    }
}
