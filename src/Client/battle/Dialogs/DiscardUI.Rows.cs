/*
 * Handles the gestures and the layout of the discard dialog. RegisterInputHandlers subscribes the
 * pointer events; from then on a tap edits handCards and discardCards, and a drag edits handOffset
 * or discardOffset. Both end in ArrangeCards, which sends each row through Arrange, and Arrange
 * writes the clamped offset back into the field. When a drag ends, the averaged movement becomes a
 * velocity that Tick spends through Glide.
 */
using System.Numerics;
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Pieces;

namespace CardClient.Battle;

// The two rows: taps move pieces between them, drags scroll them, and both are laid out in front of the
// camera. Positions along a row are measured rightwards across the screen, whichever way the world's x runs.
public sealed partial class DiscardUI
{
    public void OnPointerClick(PointerInfo pointer)
    {
        if (pointer.hitObject?.GetComponentInParent<TokenView>() is not { } piece)
            return;
        // With the asked number already chosen, a tap on a hand piece falls through to the second
        // branch, where Remove answers false, so neither row changes until a chosen piece goes
        // back.
        if (discardCards.Count < numCardsToDiscard && handCards.Contains(piece))
        {
            if (selectionMode == SelectUIMode.DiscardFromHand)
                piece.EnableDiscardMarker(true);
            handCards.Remove(piece);
            discardCards.Add(piece);
            ArrangeCards();
        }
        else if (discardCards.Remove(piece))
        {
            if (selectionMode == SelectUIMode.DiscardFromHand)
                piece.EnableDiscardMarker(false);
            handCards.Insert(OfferedPlace(piece), piece);
            ArrangeCards();
        }
        UpdateInstructions();
        DiscardButton?.SetActive(discardCards.Count == numCardsToDiscard);
    }

    public void OnBeginDrag(PointerInfo pointer)
    {
        var hit = pointer.hitObject;
        var piece = hit?.GetComponentInParent<TokenView>();
        // A drag may start on the row's region or on one of its pieces, because a piece in front
        // of the region takes the hit itself.
        if (hit is not null && (ReferenceEquals(hit, HandDragRegion) || (piece is not null && handCards.Contains(piece))))
            scrollingHand = true;
        else if (hit is not null && (ReferenceEquals(hit, DiscardDragRegion) || (piece is not null && discardCards.Contains(piece))))
            scrollingDiscard = true;
        else
            return;
        lastDragXPos = PointerAlongRow();
    }

    public void OnDrag(PointerInfo pointer)
    {
        if (!scrollingHand && !scrollingDiscard)
        {
            ArrangeCards();
            return;
        }
        var x = PointerAlongRow();
        var delta = x - lastDragXPos;
        if (scrollingHand)
            handOffset += delta;
        else
            discardOffset += delta;
        // The last three movements are kept in a ring, so the fling follows how the drag ended and
        // not its whole length.
        inputDeltas[inputDeltaIndex] = delta;
        inputDeltaIndex = (inputDeltaIndex + 1) % inputDeltas.Length;
        lastDragXPos = x;
        ArrangeCards();
    }

    public void OnEndDrag(PointerInfo pointer)
    {
        var sum = 0f;
        var count = 0;
        for (var i = 0; i < inputDeltas.Length; i++)
        {
            // Unfilled slots hold zero and are left out of the average: movements 0.2, 0.4 and 0
            // give 0.6 / 2 = 0.3. Used slots are zeroed so that the next drag starts clean.
            if (inputDeltas[i] == 0f)
                continue;
            sum += inputDeltas[i];
            count++;
            inputDeltas[i] = 0f;
        }
        var velocity = 0f;
        if (count > 0)
        {
            var speed = MathF.Min(MathF.Abs(sum) / count, maxVelocity);
            velocity = sum > 0f ? speed : -speed;
        }
        if (scrollingHand)
            currentHandVelocity = velocity;
        else if (scrollingDiscard)
            currentDiscardVelocity = velocity;
        scrollingHand = false;
        scrollingDiscard = false;
    }

    public void UnregisterInputHandlers()
    {
        if (inputCtrl is not null && listening)
        {
            inputCtrl.OnBeginDragHandler -= OnBeginDrag;
            inputCtrl.OnDragHandler -= OnDrag;
            inputCtrl.OnEndDragHandler -= OnEndDrag;
        }
        if (inputCtrl is not null && clickListening)
            inputCtrl.OnPointerClickHandler -= OnPointerClick;
        listening = false;
        clickListening = false;
    }

    public void ArrangeCards()
    {
        if (gameplayCamera is not { } camera)
            return;
        Arrange(camera, handStartPosition, handCards, ref handOffset);
        Arrange(camera, discardStartPosition, discardCards, ref discardOffset);
    }

    private void RegisterInputHandlers()
    {
        if (inputCtrl is null)
            return;
        // Unsubscribing first keeps a second opening without a close from handling each gesture
        // twice.
        UnregisterInputHandlers();
        inputCtrl.OnBeginDragHandler += OnBeginDrag;
        inputCtrl.OnDragHandler += OnDrag;
        inputCtrl.OnEndDragHandler += OnEndDrag;
        inputCtrl.OnPointerClickHandler += OnPointerClick;
        listening = true;
        clickListening = true;
    }

    /// <summary>A chosen piece goes back after every hand-row piece offered before it.</summary>
    private int OfferedPlace(TokenView piece)
    {
        // With A, B, C, D offered and A, C, D in the hand row, B has place 1: only A was offered
        // before it, so it is inserted at index 1.
        var offered = localPlayerCards?.IndexOf(piece) ?? -1;
        var place = 0;
        for (var i = 0; i < handCards.Count; i++)
        {
            if ((localPlayerCards?.IndexOf(handCards[i]) ?? int.MaxValue) < offered)
                place = i + 1;
        }
        return place;
    }

    /// <summary>
    /// One row from its start point: a row that fits is centred and does not scroll; a longer one scrolls
    /// between its first piece at the start point (offset 0) and its last piece at the right edge.
    /// </summary>
    private void Arrange(Camera camera, Vector3 start, List<TokenView> row, ref float offset)
    {
        var depth = start.Z;
        var right = camera.Transform.Right;
        var origin = DialogSpace.At(camera, start.X, start.Y, depth);
        var originU = Vector3.Dot(origin, right);
        var edgeU = Vector3.Dot(DialogSpace.At(camera, 1f, start.Y, depth), right);
        var w = tokenBounds.X;
        var g = HorizontalSpacing;
        // Each piece counts with the gap before it: three pieces of width 1 with gaps of 0.3 take
        // 3.9.
        var total = (w + g) * row.Count;
        float u;
        if (edgeU - originU > total)
        {
            offset = 0f;
            u = Vector3.Dot(DialogSpace.At(camera, 0.5f, start.Y, depth), right) - total * 0.5f;
        }
        else
        {
            // The limit leaves one gap after the last piece. With 10 units of room and ten pieces
            // of 1.3 each it is 10 - 13 - 0.3 = -3.3, so the offset stays between -3.3 and 0.
            // Clamping the field itself keeps drags and glides from piling up movement beyond the
            // ends.
            var limit = edgeU - originU - total - g;
            offset = offset < limit ? limit : MathF.Min(offset, 0f);
            u = originU + offset;
        }
        // Pieces are placed by their centres, so the first one sits a gap and half a width in from
        // the row's left end.
        u += w * 0.5f + g;
        var facing = DialogSpace.Facing(camera);
        foreach (var piece in row)
        {
            if (piece.Alive())
                piece.MoveAndRotateTo(origin + right * (u - originU), facing, null, false, null);
            u += w + g;
        }
    }

    /// <summary>The pointer's place along the rows (rightwards across the screen) at the hand row's depth.</summary>
    private float PointerAlongRow()
    {
        if (gameplayCamera is not { } camera || World is not { } world)
            return 0f;
        // The result is projected on the camera's right axis, the same measure Arrange uses, so a
        // difference between two calls can be added to an offset directly.
        var screen = camera.PointerToScreen(world.Runtime.Input.PointerPosition);
        var point = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, handStartPosition.Z));
        return Vector3.Dot(point, camera.Transform.Right);
    }
}
