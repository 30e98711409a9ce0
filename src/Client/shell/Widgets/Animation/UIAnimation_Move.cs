/*
 * Blends between two points and writes the result to the RectTransform's AnchoredPosition, stepped
 * by the UIAnimation base; z goes through the blend but is dropped in Place.
 */
using System.Numerics;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Moves a node's anchored position (x and y of the given points) from one place to another.</summary>
public sealed class UIAnimation_Move : UIAnimation
{
    private RectTransform? _rectTransform;
    private Vector3 _startPos;
    private Vector3 _endPos;

    public void Init(float animTime, Vector3 fromPos, Vector3 toPos, eEase ease, AnimationCompleted? callback)
    {
        Init(animTime, ease, callback);
        _startPos = fromPos;
        _endPos = toPos;
        // With no RectTransform the field stays null and Place does nothing, yet the time still
        // runs down and the callback still fires.
        _rectTransform = Node.GetComponent<RectTransform>();
        Place(fromPos);
        Step();
    }

    protected override void UpdateAnimation(float pctComplete) =>
        Place(_startPos + Math.Clamp(pctComplete, 0f, 1f) * (_endPos - _startPos));

    protected override void CompleteAnimation() => Place(_endPos);

    private void Place(Vector3 p)
    {
        if (_rectTransform is not null)
            _rectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
