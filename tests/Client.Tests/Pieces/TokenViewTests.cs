/*
 * Covers the life of a single card piece: waiting for its diorama, switching between card face and
 * board tile, sliding, waiting on tile animations, and starting afresh when the pool reuses it.
 * The tests start a tween or request and step an exact number of frames, then read the piece's
 * position, flags and callbacks. Timings assume 60 frames a second. A piece counts as animating
 * while it slides or while a requested tile state is awaited or playing.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Physics;
using CardClient.Pieces;
using CardClient.Rules;
using AnimType = CardClient.Pieces.TokenView.TokenAnimType;

namespace CardClient.Tests.Pieces;

/// <summary>The card piece: docking, readiness, its own tweens and what a reused piece forgets.</summary>
public sealed class TokenViewTests : PieceTest
{
    private const int Pilot = 200;
    private const int Colossar = 210;

    [Fact]
    public void A_piece_waits_off_screen_until_its_diorama_has_loaded_then_reports_ready_once()
    {
        var pool = StartPool();
        // Set after StartPool so that the templates load but the diorama does not, which leaves
        // the piece in its waiting state.
        Content.Hold = true;
        var calls = 0;

        var piece = pool.CreateToken(NewCard(Pilot), _ => calls++)!;
        Host.RunFrames(5);

        Assert.False(piece.IsReady);
        Assert.Same(pool.StagingParent, piece.Node.Parent);
        // Until it is ready the piece stands far from the board under the staging parent;
        // afterwards it moves to the active parent at the origin.
        Assert.Equal(new Vector3(1000f, 1000f, 1000f), piece.Transform.Position);
        Content.Hold = false;
        Host.RunUntil(() => calls > 0, 10);
        // Extra frames after the first callback give a second one the chance to show up in the
        // count.
        Host.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.True(piece.IsReady);
        Assert.Same(pool.ActiveParent, piece.Node.Parent);
        Assert.Equal(Vector3.Zero, piece.Transform.Position);
        Assert.NotNull(piece.GetTileView()!.ShadowBox!.Model);
    }

    [Fact]
    public void Docking_shows_the_card_face_with_the_tile_at_its_card_offset_and_undocking_stands_the_tile_on_the_board()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));
        var tile = piece.GetTileView()!;
        var swap = Child(tile, "tileTransform/Swap");

        Assert.True(piece.IsDocked);
        Assert.True(piece.GetCardView()!.Node.ActiveSelf);
        Assert.Equal(tile.cardOffset, tile.Transform.LocalPosition);
        Assert.False(swap.ActiveSelf);
        Assert.False(tile.Stats!.HealthText!.Node.ActiveSelf);
        // One collider is on at a time: the piece's own while docked, the tile's while on the
        // board. The assertions after undocking check the exact reverse.
        Assert.True(piece.GetComponent<Collider>()!.Enabled);
        Assert.False(tile.GetCollision()!.Enabled);

        piece.SetDocked(false);

        Assert.False(piece.IsDocked);
        Assert.False(piece.GetCardView()!.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, tile.Transform.LocalPosition);
        Assert.True(swap.ActiveSelf);
        Assert.Equal("3", tile.Stats.HealthText.Text);
        Assert.False(piece.GetComponent<Collider>()!.Enabled);
        Assert.True(tile.GetCollision()!.Enabled);
    }

    [Fact]
    public void A_slide_is_seven_eighths_of_the_way_at_half_time_lands_on_its_target_and_calls_back_once_with_the_root()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));
        var ends = new List<Node>();
        var target = new Vector3(4f, 0f, 0f);

        // slideSpeed acts as a duration in seconds: 0.2 s is 12 frames, so frame 6 is half time.
        piece.slideSpeed = 0.2f;

        piece.SlideTokenToPosition(target, null, false, ends.Add);
        Host.RunFrames(6);

        // The slide eases out: with half the time left, 1 - 0.5³ = 0.875, so X is 3.5 of 4. A
        // linear slide would be at 2.
        Assert.Equal(0.875f, piece.Transform.Position.X / 4f, 3);
        Assert.True(piece.IsAnimating && pool.HasActiveAnimatingTokens());
        // Frame 18 is well past the end at frame 12, so a callback that fired again would appear
        // in the list.
        Host.RunFrames(12);

        Assert.Equal(target, piece.Transform.Position);
        Assert.Equal(new[] { piece.Node }, ends);
        Assert.False(piece.IsAnimating);
    }

    [Fact]
    public void A_slide_to_where_the_piece_stands_starts_nothing_fires_its_trigger_at_once_and_never_calls_back()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));
        var called = false;

        // With no distance to cover, no tween starts, so the end callback has nothing to fire it;
        // callers cannot rely on it here. The trigger is still passed on to the tile.
        piece.SlideTokenToPosition(piece.Transform.Position, "Deploy", true, _ => called = true);
        Host.RunFrames(2);

        Assert.False(piece.Sliding);
        Assert.False(called);
        Assert.Equal("Deploy", piece.GetTileView()!.AnimController!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_second_tween_replaces_the_first_with_a_warning_and_only_its_callback_fires()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));
        var ends = new List<string>();

        piece.SlideTokenToPosition(new Vector3(5f, 0f, 0f), null, false, _ => ends.Add("slide"));
        Host.RunFrames(3);
        // Starts while the slide is under way. The piece must end at this target, with X back at
        // 0, and the slide's callback is dropped without being called.
        piece.MoveAndRotateTo(new Vector3(0f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), null, false, _ => ends.Add("move"));
        Host.RunFrames(30);

        Assert.Contains(PlatformLogs.Records, r => r.Severity == LogSeverity.Warning && r.Message == "Overwriting callback 5");
        Assert.Equal(new[] { "move" }, ends);
        Assert.Equal(new Vector3(0f, 2f, 0f), piece.Transform.Position);
    }

    [Fact]
    public void A_piece_waiting_for_a_tile_state_that_never_comes_stops_waiting_within_its_bound()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));

        // The tile has no such state, so only the time limit can end the wait; without it the
        // piece would count as animating for good.
        piece.StartAnimRequest("NoSuchState");
        Assert.True(piece.IsAnimating);
        // Turns the limit from seconds into frames and adds two, so the check falls just after it.
        Host.RunFrames((int)(TokenView.RequestedAnimTimeout * 60f) + 2);

        Assert.False(piece.IsAnimating);
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Warning, "stopped waiting for its tile to play NoSuchState"));
    }

    [Fact]
    public void A_requested_tile_state_keeps_the_piece_animating_for_the_state_s_length()
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Pilot));

        piece.StartAnimRequest("Attack");
        // RequestedAnim turns null once the tile has entered the state; from then on
        // CurrentAnimTime gives how long the piece stays busy.
        Host.RunUntil(() => piece.RequestedAnim is null, 10);

        Assert.True(piece.CurrentAnimTime > 0.4f);
        Assert.True(piece.IsAnimating);
        // Stops two frames short of the state's length, and the four frames below go two past it.
        // A 0.5 s state would be checked at frames 28 and 32.
        Host.RunFrames((int)MathF.Ceiling(piece.CurrentAnimTime / Host.FrameTime) - 2);
        Assert.True(piece.IsAnimating);
        Host.RunFrames(4);
        Assert.False(piece.IsAnimating);
    }

    [Fact]
    public void A_reused_piece_forgets_its_last_tween_callback_trigger_and_background_loads()
    {
        var pool = StartPool();
        var first = ReadyPiece(pool, NewCard(Pilot));
        var calls = 0;
        // Leaves a tween, a trigger and a callback unfinished when the piece is retired, each of
        // which could leak into its next use.
        first.SlideTokenToPosition(new Vector3(3f, 0f, 0f), "Attack", true, _ => calls++);
        Content.Hold = true;
        // With Hold on, the new card's background stays a pending load that retirement has to
        // withdraw.
        first.GetCardView()!.Init(NewCard(Colossar), true);
        Assert.Equal(1, Content.PendingOf("Colossar_Vexar_D"));

        pool.DestroyToken(first);
        Host.RunFrames(2);
        var second = pool.CreateToken(NewCard(Pilot, owner: 1), null)!;
        // Only now could a stale load be answered, with the piece already in its second use; 30
        // frames also outlast the old slide if it were still running.
        Content.Hold = false;
        Host.RunFrames(30);

        Assert.Same(first, second);
        Assert.Equal(0, calls);
        Assert.Null(second.TileAnimTrigger);
        Assert.Equal(AnimType.None, second.DisplayState);
        Assert.False(second.IsAnimating);
        Assert.Contains("Colossar_Vexar_D", Content.Withdrawn);
        // No reference is held, so the background was never delivered to the reused piece.
        Assert.Equal(0, Content.ReferencesOf("Colossar_Vexar_D"));
        Assert.Equal(Vector3.Zero, second.Transform.Position);
    }

    [Fact]
    public void The_deployed_this_turn_marker_and_the_rule_queries_follow_the_card()
    {
        var pool = StartPool();
        var pilot = NewCard(Pilot);
        var piece = ReadyPiece(pool, pilot);
        var colossar = ReadyPiece(pool, NewCard(Colossar));
        var enemy = ReadyPiece(pool, NewCard(Colossar, owner: 1));

        ((ActiveEntityCardData)pilot.activeData!).acted = ActiveEntityCardData.Deploy;
        piece.RefreshUI(false, false);
        Assert.True(piece.sicknessHighlight!.ActiveSelf);
        // While the piece is flagged as animated, the refresh below leaves the marker on although
        // the card no longer has the Deploy flag.
        piece.IsAnimated = true;
        ((ActiveEntityCardData)pilot.activeData!).acted = 0;
        piece.RefreshUI(true, false);
        Assert.True(piece.sicknessHighlight.ActiveSelf);

        // Embarking is symmetric: pilot and Colossar of one owner match whichever is asked. A
        // Colossar of the other owner, or the piece itself, is refused.
        Assert.True(piece.TokenCanEmbark(colossar));
        Assert.True(colossar.TokenCanEmbark(piece));
        Assert.False(piece.TokenCanEmbark(enemy));
        Assert.False(piece.TokenCanEmbark(piece));
        Assert.False(piece.IsGameboardDeployable());
    }
}
