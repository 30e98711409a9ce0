/*
 * Plays bling assets that hold a single entry and checks what that entry does in the scene. The
 * constructor loads the audio, two effect templates and the board locator nodes; a test then calls
 * Entry to load its JSON as the asset named Entry, and Play to start it. Play relies on Entry
 * having run, since it looks the asset up by that name. Results are read from the live effects,
 * the posted events, the log, and the journal, whose lines give the bling id and the time of its
 * start or end.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Fx;
using Location = CardClient.Sequences.BlingData.Location;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>Each kind of bling entry: its sound, camera shake, board event and effect object, placed at its location.</summary>
public sealed class BlingEntryTests : BlingTest
{
    /// <summary>
    /// The positions all differ, so an effect object's position alone tells which locator it was
    /// placed at.
    /// </summary>
    private static readonly (string Name, Vector3 At)[] BoardNodes =
    {
        (BlingEffectInstance.PLAYER_PERIMETER_LOCATOR, new Vector3(0f, 0f, -4f)),
        (BlingEffectInstance.OPPONENT_PERIMETER_LOCATOR, new Vector3(0f, 0f, 4f)),
        (BlingEffectInstance.VANMARK_LOCATOR, new Vector3(0f, 0f, 0.5f)),
        (BlingEffectInstance.PLAYER_COMMAND_LOCATOR, new Vector3(-6f, 0f, -5f)),
        (BlingEffectInstance.OPPONENT_COMMAND_LOCATOR, new Vector3(6f, 0f, 5f)),
        (BlingEffectInstance.BOARD_CENTER_LOCATOR, new Vector3(0f, 1f, 0f)),
    };

    public BlingEntryTests()
    {
        AudioManager.Initialize(ShippedAudio());
        ParticleTemplate("Loop", 1f, looping: true);
        Template("Plain", """{ "name": "Plain" }""");
        foreach (var (name, at) in BoardNodes)
            Place(name, at);
    }

    /// <summary>
    /// In this raw string doubled braces insert a value and single braces are plain JSON. The entry
    /// becomes the only one in the only group, and the hold belongs to that group, not to the
    /// entry.
    /// </summary>
    private void Entry(string json, float hold = 0f) =>
        Load(("Entry", $$"""{ "EffectGroups": [ { "HoldTime": {{hold}}, "VFX": [ {{json}} ] } ] }"""));

    /// <summary>
    /// The defaults describe a local bling about the player's perimeter with no origin and no
    /// targets. Effect id -1 names no particular effect, and the callbacks write the start and end
    /// lines to the journal.
    /// </summary>
    private uint Play(bool isLocal = true, Node? origin = null, List<Node>? targets = null, Location region = Location.PlayerPerimeter,
        BlingConfig? config = null)
    {
        var calls = Callbacks();
        var data = Player.FindBlingData("Entry")!;
        return Player.PlayBling(data, "Entry", -1, BlingData.Timing.Activation, isLocal, origin, targets, region, config, calls.Start, calls.End);
    }

    private FXInstance OnlyEffect() => Assert.Single(Effects);

    /// <summary>
    /// The sound is still missing at 0.375 seconds and there at 0.5. The posted line names the
    /// target although an origin was given too, and with no effect object to wait for, the end
    /// carries the same time as the event.
    /// </summary>
    [Fact]
    public void An_entry_without_an_effect_object_posts_its_event_and_plays_its_sound_after_its_delay_and_completes_then()
    {
        Entry("""{ "Delay": 0.5, "EventName": "Landed", "Audio": "SFX_Hit_Medium" }""");
        var origin = Place("origin", Vector3.Zero);
        var target = Place("target", Vector3.One);

        var id = Play(origin: origin, targets: new List<Node> { target });
        RunFor(0.375f);
        Assert.Empty(Playing("SFX_Hit_Medium"));
        RunFor(0.125f);
        Assert.Single(Playing("SFX_Hit_Medium"));
        Host.Step();

        Assert.Equal(new[] { "Landed@0.5:target" }, Posted);
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@0.5" }, Journal);
    }

    [Theory]
    [InlineData(BlingData.CameraShake.Small, 0.5f)]
    [InlineData(BlingData.CameraShake.Medium, 0.75f)]
    [InlineData(BlingData.CameraShake.Large, 1f)]
    public void An_entry_shakes_the_battle_camera_by_its_strength(BlingData.CameraShake strength, float seconds)
    {
        // The camera needs both the main camera flag and a shaker component, as the shake is read
        // back from that shaker.
        var camera = Place("Main Camera", Vector3.Zero, Place("Rig", Vector3.Zero));
        camera.AddComponent<Camera>().IsMainCamera = true;
        var shaker = camera.AddComponent<FXS_CameraShaker>();
        Entry($$"""{ "CameraShake": "{{strength}}" }""");
        Host.Step();

        Play();

        Assert.True(shaker.isShaking);
        Assert.Equal(seconds, shaker.durration);
    }

    /// <summary>
    /// Player and enemy locations swap sides when the bling is not local, while Vanmark and
    /// BoardCenter stay put. TargetRegion takes the region as given and does not swap it: with
    /// isLocal false, EnemyPerimeter as the location gives the player's node, but as the region it
    /// gives the opponent's.
    /// </summary>
    [Theory]
    [InlineData(Location.PlayerPerimeter, true, Location.Originator, BlingEffectInstance.PLAYER_PERIMETER_LOCATOR)]
    [InlineData(Location.PlayerPerimeter, false, Location.Originator, BlingEffectInstance.OPPONENT_PERIMETER_LOCATOR)]
    [InlineData(Location.EnemyPerimeter, true, Location.Originator, BlingEffectInstance.OPPONENT_PERIMETER_LOCATOR)]
    [InlineData(Location.EnemyPerimeter, false, Location.Originator, BlingEffectInstance.PLAYER_PERIMETER_LOCATOR)]
    [InlineData(Location.PlayerCommand, false, Location.Originator, BlingEffectInstance.OPPONENT_COMMAND_LOCATOR)]
    [InlineData(Location.OpponentCommand, true, Location.Originator, BlingEffectInstance.OPPONENT_COMMAND_LOCATOR)]
    [InlineData(Location.Vanmark, false, Location.Originator, BlingEffectInstance.VANMARK_LOCATOR)]
    [InlineData(Location.BoardCenter, false, Location.Originator, BlingEffectInstance.BOARD_CENTER_LOCATOR)]
    [InlineData(Location.TargetRegion, true, Location.Vanmark, BlingEffectInstance.VANMARK_LOCATOR)]
    [InlineData(Location.TargetRegion, false, Location.Vanmark, BlingEffectInstance.VANMARK_LOCATOR)]
    [InlineData(Location.TargetRegion, false, Location.EnemyPerimeter, BlingEffectInstance.OPPONENT_PERIMETER_LOCATOR)]
    [InlineData(Location.TargetRegion, false, Location.PlayerPerimeter, BlingEffectInstance.PLAYER_PERIMETER_LOCATOR)]
    public void A_board_location_follows_the_side_and_region_of_the_bling(Location location, bool isLocal, Location region, string node)
    {
        Entry($$"""{ "Blueprint": "BlingFX/Loop", "Position": "{{location}}" }""");

        Play(isLocal, region: region);
        Host.Step();

        Assert.Equal(BoardNodes.Single(n => n.Name == node).At, OnlyEffect().FX.Transform.Position);
    }

    /// <summary>
    /// Originator as the region stands for no place on the board. That counts as a normal case, so
    /// neither an error nor the warning about a missing effect object may be logged, and the bling
    /// still ends after one step.
    /// </summary>
    [Fact]
    public void A_region_location_of_a_bling_about_no_region_places_nothing_silently_and_completes()
    {
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "TargetRegion" }""");

        var id = Play(region: Location.Originator);
        Host.Step();

        Assert.Empty(Effects);
        // Levels are compared by their numeric order, so this covers Error and whatever ranks
        // below it in value.
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error || l.Message.Contains("made no effect object"));
        Assert.Contains($"end {id}@0.125", Journal);
    }

    /// <summary>
    /// The middle of (0, 0, 0) and (4, 0, 2) is (2, 0, 1), and the offset lifts it to (2, 1, 1).
    /// </summary>
    [Fact]
    public void The_point_of_contact_is_halfway_between_origin_and_target_plus_the_offset()
    {
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "PointOfContact", "PositionOffset": [0, 1, 0] }""");

        Play(origin: Place("attacker", Vector3.Zero), targets: new List<Node> { Place("defender", new Vector3(4f, 0f, 2f)) });

        Assert.Equal(new Vector3(2f, 1f, 1f), OnlyEffect().FX.Transform.Position);
    }

    /// <summary>
    /// The unit moves only after the effect object was placed, so a position read once at the start
    /// would fail here; one step is enough to catch up.
    /// </summary>
    [Fact]
    public void An_entry_on_a_unit_follows_the_unit_as_it_moves()
    {
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "Originator" }""");
        var unit = Place("unit", new Vector3(1f, 0f, 1f));

        Play(origin: unit);
        unit.Transform.LocalPosition = new Vector3(3f, 0f, -2f);
        Host.Step();

        Assert.Equal(new Vector3(3f, 0f, -2f), OnlyEffect().FX.Transform.Position);
    }

    /// <summary>
    /// The ease is a straight line from 0 to 1, so half a second into the eight unit journey the
    /// object should be near X = 4. The range of 3 to 5 leaves room for frame steps. A second later
    /// it has arrived, and the arrival removes the object and ends the bling.
    /// </summary>
    [Fact]
    public void A_travelling_entry_moves_from_its_position_to_its_destination_along_its_ease()
    {
        Entry("""{ "Blueprint": "BlingFX/Plain", "Position": "Originator", "MovePosition": true, "MoveTo": "Targets", "Ease": [[0, 0], [1, 1]] }""");
        var from = Place("from", Vector3.Zero);
        var to = Place("to", new Vector3(8f, 0f, 0f));

        var id = Play(origin: from, targets: new List<Node> { to });
        RunFor(0.5f);
        var halfway = OnlyEffect().FX.Transform.Position.X;
        RunFor(1f);

        Assert.InRange(halfway, 3f, 5f);
        Assert.Empty(Effects);
        Assert.Contains(Journal, l => l.StartsWith($"end {id}@", StringComparison.Ordinal));
    }

    /// <summary>
    /// Opponent leaves a local bling unturned and turns the other side's by 180 degrees; Player
    /// does the reverse.
    /// </summary>
    [Theory]
    [InlineData(BlingData.Orientation.Opponent, true, 0f)]
    [InlineData(BlingData.Orientation.Opponent, false, 180f)]
    [InlineData(BlingData.Orientation.Player, true, 180f)]
    [InlineData(BlingData.Orientation.Player, false, 0f)]
    public void The_orientation_turns_the_effect_object_half_round_for_its_side(BlingData.Orientation orientation, bool isLocal, float yaw)
    {
        Entry($$"""{ "Blueprint": "BlingFX/Loop", "Position": "BoardCenter", "Orientation": "{{orientation}}" }""");

        Play(isLocal);

        // Turning the forward axis leaves Z at 1 for no turn and brings it to -1 for a half turn.
        // Four decimals absorb the rounding of the rotation.
        var turned = Vector3.Transform(Vector3.UnitZ, OnlyEffect().FX.Transform.Rotation);
        Assert.Equal(yaw == 0f ? 1f : -1f, turned.Z, 4);
    }

    /// <summary>
    /// The control must receive the very BlingConfig instance handed to PlayBling, so a copy with
    /// equal values would fail the check.
    /// </summary>
    [Fact]
    public void The_settings_handed_with_the_bling_reach_the_controls_of_its_effect_objects()
    {
        Template("Controlled", """
            { "name": "Controlled", "components": [ { "type": "CardClient.Tests.Fx.SetControl" } ] }
            """);
        Entry("""{ "Blueprint": "BlingFX/Controlled", "Position": "BoardCenter" }""");
        var config = new BlingConfig { ["number"] = 3, ["type"] = "xp" };

        Play(config: config);

        var control = Assert.IsType<SetControl>(OnlyEffect().Controls.Single());
        Assert.Same(config, control.Config);
    }

    /// <summary>
    /// A looping effect never finishes by itself, so the hold of 1 second decides: the bling ends
    /// at that moment and takes the effect object with it.
    /// </summary>
    [Fact]
    public void A_holding_bling_whose_effect_object_loops_ends_when_the_hold_has_passed()
    {
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "BoardCenter" }""", hold: 1f);

        var id = Play();
        RunFor(1.5f);

        Assert.Equal(new[] { $"start {id}@0", $"end {id}@1" }, Journal);
        Assert.Empty(Effects);
    }

    /// <summary>
    /// Unlike a looping effect, one with a control that can finish keeps the bling going past its
    /// hold. The hold is over at 0.5 seconds, but the end comes only once Done is set.
    /// </summary>
    [Fact]
    public void A_holding_bling_whose_effect_object_ends_by_itself_ends_with_it_after_the_hold()
    {
        Template("Controlled", """
            { "name": "Controlled", "components": [ { "type": "CardClient.Tests.Fx.SetControl" } ] }
            """);
        Entry("""{ "Blueprint": "BlingFX/Controlled", "Position": "BoardCenter" }""", hold: 0.5f);

        var id = Play();
        RunFor(1f);
        // The single line is the start: at 1 second, twice the hold, no end has been reported.
        Assert.Single(Journal);
        ((SetControl)OnlyEffect().Controls.Single()).Done = true;
        Host.Step();

        // Done was set at 1 second and is noticed in the next step of 0.125.
        Assert.Equal($"end {id}@1.125", Journal.Last());
    }

    /// <summary>
    /// The rows fail for different reasons: no target to meet halfway, an origin without the health
    /// locator below it, an unknown template, and a destination that is gone. Each must log its own
    /// cause and the common warning, and still end the bling so that nothing waits for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "Blueprint": "BlingFX/Loop", "Position": "PointOfContact" }""", "Unable for find Location Targets for Bling Effect")]
    [InlineData("""{ "Blueprint": "BlingFX/Loop", "Position": "OriginatorHealth" }""", "Could not find Locator tileTransform/locator_health on Node origin")]
    [InlineData("""{ "Blueprint": "BlingFX/Missing", "Position": "BoardCenter" }""", "has no effect template BlingFX/Missing")]
    [InlineData("""{ "Blueprint": "BlingFX/Loop", "Position": "Originator", "MovePosition": true, "MoveTo": "OpponentCommand", "MoveToOffset": [0, 2, 0] }""", "Unable for find Location OpponentCommand")]
    public void An_entry_whose_effect_object_cannot_be_placed_or_made_completes_at_once_with_a_log_line(string entry, string cause)
    {
        // Only the row that moves to OpponentCommand depends on this. The constructor placed the
        // node, so Find has something to return.
        Host.World.Destroy(Host.World.Find(BlingEffectInstance.OPPONENT_COMMAND_LOCATOR)!);
        Entry(entry);
        var calls = Callbacks();

        var id = Player.PlayBling(Player.FindBlingData("Entry")!, "Entry", -1, BlingData.Timing.Activation, true,
            Place("origin", Vector3.Zero), null, Location.PlayerPerimeter, null, calls.Start, calls.End);
        Host.Step();

        Assert.Empty(Effects);
        Assert.Contains(Logs.Lines, l => l.Message.Contains(cause));
        Assert.True(Logs.Has(LogLevel.Warning, "made no effect object and completes at once"));
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@0.125" }, Journal);
    }

    /// <summary>
    /// The unit is gone long before the delay runs out. The end still comes at 0.5 seconds, so the
    /// entry waits out its delay and then completes without placing anything.
    /// </summary>
    [Fact]
    public void A_unit_destroyed_while_its_entry_waits_on_its_delay_gets_no_effect_object_and_the_bling_still_ends()
    {
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "Originator", "Delay": 0.5 }""");
        var unit = Place("unit", Vector3.Zero);
        var id = Play(origin: unit);

        Host.World.Destroy(unit);
        RunFor(1f);

        Assert.Empty(Effects);
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@0.5" }, Journal);
    }
}
