/*
 * Plays real animation clips on a tile node and checks what its receivers post to the event
 * manager and which trigger they set on a child node. The constructor registers the clips and two
 * controllers and adds a listener that collects the posted records in _heard; Tile() then builds
 * the pair of nodes a test animates. Time moves through Frames(), which steps the host and then
 * updates the event manager, so _heard is read after a known amount of clip time.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Events;
using CardClient.Sequences;
using CardClient.Tests.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>The receivers on a node whose engine controller plays real clips.</summary>
public sealed class ClipReceiverPlaybackTests : ClientTest
{
    private readonly List<(string Name, string Param, Node Target)> _heard = new();
    private readonly FxTestAssets _assets = new();

    public ClipReceiverPlaybackTests()
    {
        // Quarter-second frames put the attack clip's marks on whole frames: 0.5 is two frames
        // after it begins, 1 is four.
        Host.FrameTime = 0.25f;
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, e =>
        {
            var record = (AnimationEventEvent)e;
            _heard.Add((record.EventName, record.Param, record.Target!));
        });
        _assets.Clip("TileIdle", """{ "length": 1, "wrap": "Loop" }""");
        // The ClipComplete text is empty, yet the tests expect the clip's name as its parameter.
        // In Marker/Flash the part before the slash is the child node's name, the rest the trigger
        // to set on its controller.
        _assets.Clip("TileAttack", """
            { "length": 1, "events": [ { "time": 0.5, "function": "CombatHit", "text": "h" },
                                       { "time": 1, "function": "ClipComplete", "text": "" },
                                       { "time": 1, "function": "AnimControllerSetTrigger", "text": "Marker/Flash" } ] }
            """);
        _assets.Clip("MarkerFlash", """{ "length": 0.5 }""");
        _assets.Controller("Tile", """
            { "parameters": [ { "name": "attack", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "Idle", "clip": "TileIdle", "transitions": [ { "to": "Attack", "conditions": [ { "parameter": "attack" } ] } ] },
                { "name": "Attack", "clip": "TileAttack", "transitions": [ { "to": "Idle", "exitTime": 1, "blend": 0.25 } ] } ] } ] }
            """);
        // Dark is left only on Flash, so the marker's state tells whether the trigger has arrived.
        _assets.Controller("Marker", """
            { "parameters": [ { "name": "Flash", "type": "Trigger" } ],
              "layers": [ { "states": [ { "name": "Dark", "transitions": [ { "to": "Lit", "conditions": [ { "parameter": "Flash" } ] } ] },
                                        { "name": "Lit", "clip": "MarkerFlash" } ] } ] }
            """);
    }

    private (Node Tile, AnimController Controller, AnimController Marker) Tile()
    {
        var tile = new Node("tile", Host.World.ActiveScene);
        tile.AddComponent<AnimControllerEvent>();
        tile.AddComponent<SequenceEvent>();
        var controller = tile.AddComponent<AnimController>();
        controller.Controller = (AnimationController)_assets.FindAsset("Tile")!;
        var marker = new Node("Marker");
        marker.SetParent(tile);
        var markerController = marker.AddComponent<AnimController>();
        markerController.Controller = (AnimationController)_assets.FindAsset("Marker")!;
        return (tile, controller, markerController);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            EventManager.Instance.Update();
        }
    }

    [Fact]
    public void A_played_clip_posts_its_hit_then_its_end_with_the_clip_name_and_sets_a_trigger_below()
    {
        var (tile, controller, marker) = Tile();
        controller.SetTrigger("attack");
        Frames(1); // Attack begins
        // Two frames reach the hit at 0.5 seconds; the two after that reach 1 second, where the
        // end is posted and the marker lights up.
        Frames(2);
        Assert.Equal(new[] { ("CombatHit", "h", tile) }, _heard);
        Assert.Equal("Dark", marker.GetCurrentStateInfo(0).Name);
        Frames(2);
        Assert.Equal(new[] { ("CombatHit", "h", tile), ("ClipComplete", "TileAttack", tile) }, _heard);
        Assert.Equal("Lit", marker.GetCurrentStateInfo(0).Name);
        // Eight more frames, two seconds, run through the blend back to Idle; a count still at two
        // shows that no record is posted again.
        Frames(8);
        Assert.Equal(2, _heard.Count);
    }

    [Fact]
    public void A_frame_that_steps_over_the_whole_clip_still_posts_each_record_once()
    {
        var (tile, controller, _) = Tile();
        // A cap below the frame time would shorten the step, so it is raised above the 5 seconds
        // used here.
        Host.Clock.MaximumDeltaTime = 10f;
        controller.SetTrigger("attack");
        Host.FrameTime = 5f;
        Frames(3);
        Assert.Equal(new[] { ("CombatHit", "h", tile), ("ClipComplete", "TileAttack", tile) }, _heard);
    }

    [Fact]
    public void A_tile_retired_mid_clip_still_posts_the_end_its_sequence_waits_for()
    {
        var (tile, controller, _) = Tile();
        controller.SetTrigger("attack");
        Frames(1);
        // Attack has just begun, and one more quarter-second frame could not reach even the hit at
        // 0.5, so both records have to come from the tile being switched off.
        tile.SetActive(false);
        Frames(1);
        Assert.Equal(new[] { ("CombatHit", "h", tile), ("ClipComplete", "TileAttack", tile) }, _heard);
    }
}
