using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI.Events;

namespace CardClient.Input;

/// <summary>
/// The one-pointer gesture recogniser of the 3D screens: once a frame it reads the pointer (the mouse's
/// left button in the window) and turns press, hold and release into pointer down and up, click and double
/// click, hold begin and end, and drag begin, drag and end. Every event hands over the one shared
/// <see cref="pointerInfo"/> with the object under the pointer: the nearer of the UI element the event
/// system reports and what its own ray from <see cref="uiCamera"/> meets on <see cref="raycastLayers"/>.
/// Positions are screen pixels from the bottom left (the pointer's own run from the top left).
/// </summary>
public class InputController : Component, IPointerGestures, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool EnableInputEvents = true;
    public Camera? uiCamera;
    public float targetAspectRatio = 0.5625f;
    public float dragThreshold = 0.01f;
    public float holdDelay = 0.2f;
    public float doubleClickThreshold = 0.5f;
    public bool normalizedDeltas = true;
    public bool allowFullScreenDragging = true;
    public int[] raycastLayers = Array.Empty<int>();

    /// <summary>The one record filled for every event; listeners copy what they keep.</summary>
    public readonly PointerInfo pointerInfo = new();

    protected Node? eventSystemHitObj;
    protected float eventSystemHitDist = float.PositiveInfinity;
    protected Node? raycastHitObj;
    protected float raycastHitDist = float.PositiveInfinity;
    protected Node? clickObj;
    protected Node? doubleClickObj;
    protected Vector2 pointerPos;
    protected float adjustedDragThreshold;
    protected float holdTimer;
    protected float clickTime;
    protected int raycastMask;
    protected Vector2 raycastOffset;
    protected bool isPointerDown;
    protected bool isDragging;
    protected bool isHolding;

    // The frame after an ended drag releases the pointer without a click.
    private bool releaseAfterDrag;

    public event Action<PointerInfo>? OnPointerDownHandler;
    public event Action<PointerInfo>? OnPointerUpHandler;
    public event Action<PointerInfo>? OnBeginDragHandler;
    public event Action<PointerInfo>? OnDragHandler;
    public event Action<PointerInfo>? OnEndDragHandler;
    public event Action<PointerInfo>? OnPointerClickHandler;
    public event Action<PointerInfo>? OnPointerDoubleClickHandler;
    public event Action<PointerInfo>? OnBeginHoldHandler;
    public event Action<PointerInfo>? OnEndHoldHandler;

    public bool IsPointerDown => isPointerDown;

    public bool IsDragging => isDragging;

    public bool IsHolding => isHolding;

    public int RaycastMask => raycastMask;

    public float AdjustedDragThreshold => adjustedDragThreshold;

    /// <summary>The pointer in screen pixels from the bottom left, as the engine reports it this frame.</summary>
    public Vector2 CurrentPointer
    {
        get
        {
            var input = World!.Runtime.Input;
            return new Vector2(input.PointerPosition.X, ScreenSize.Y - input.PointerPosition.Y);
        }
    }

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var renderer = World?.Runtime.Renderer;
            return renderer is null ? new Vector2(1280f, 720f) : new Vector2(Math.Max(1, renderer.Width), Math.Max(1, renderer.Height));
        }
    }

    public void SetRaycastOffset(Vector2 offset) => raycastOffset = offset;

    public Vector2 GetRaycastOffset() => raycastOffset;

    protected override void OnBegin()
    {
        // No layers named: the ray meets everything, the board's places as well as the pieces.
        raycastMask = raycastLayers.Length == 0 ? ~0 : 0;
        foreach (var layer in raycastLayers)
            raycastMask |= 1 << (layer & 31);
        var screen = ScreenSize;
        adjustedDragThreshold = dragThreshold * MathF.Max(screen.X, screen.Y);
    }

    /// <summary>The nearer of the UI hit and the ray's hit; none when they are equally near.</summary>
    public Node? GetNearestHitObj()
    {
        if (float.IsPositiveInfinity(eventSystemHitDist))
            return float.IsPositiveInfinity(raycastHitDist) ? null : raycastHitObj;
        if (eventSystemHitDist < raycastHitDist || float.IsPositiveInfinity(raycastHitDist))
            return eventSystemHitObj;
        return eventSystemHitDist > raycastHitDist ? raycastHitObj : null;
    }

    // The event system's notifications: a UI element lies on the screen, in front of everything of the scene.
    public virtual void OnPointerDown(PointerEventData eventData) => TakeUIHit(eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => TakeUIHit(eventData);

    public virtual void OnDrag(PointerEventData eventData) => TakeUIHit(eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => TakeUIHit(eventData);

    private void TakeUIHit(PointerEventData eventData) => SetUIHit(eventData.Hovered);

    private void SetUIHit(Node? node)
    {
        eventSystemHitObj = node;
        eventSystemHitDist = node is null ? float.PositiveInfinity : 0f;
    }

    /// <summary>The ray from the camera through the pointer plus the offset; a miss keeps the last hit.</summary>
    protected bool GetRayCastHit()
    {
        if (uiCamera is null || !uiCamera.Alive() || World is not { } world)
            return false;
        if (!PhysicsScene.Of(world).Raycast(uiCamera, pointerPos + raycastOffset, out var hit, raycastMask))
            return false;
        raycastHitObj = hit.Node;
        raycastHitDist = hit.Distance;
        return true;
    }

    private void Cast()
    {
        if (uiCamera is not null)
            GetRayCastHit();
    }

    protected override void Tick()
    {
        if (!EnableInputEvents)
            return;
        var input = World!.Runtime.Input;
        var m = CurrentPointer;
        if (input.PointerPressedThisFrame)
        {
            Press(m);
            return;
        }
        if (isPointerDown && input.PointerHeld && !releaseAfterDrag)
        {
            Held(m);
            return;
        }
        if (isDragging)
            EndDrag(m);
        else if (isPointerDown)
            Release(m);
        ForgetStaleClick();
    }

    private void Press(Vector2 m)
    {
        pointerPos = m;
        // A UI element under the pointer counts even when its own handlers keep the event to themselves.
        if (eventSystemHitObj is null && World is { } world && EventSystem.Of(world)?.HoveredNode is { } hovered)
            SetUIHit(hovered);
        var hit = uiCamera is not null && GetRayCastHit();
        if (!hit && !allowFullScreenDragging)
            return;
        clickObj = GetNearestHitObj();
        if (!isPointerDown && OnPointerDownHandler is not null)
        {
            Fill(pointerPos, clickObj);
            OnPointerDownHandler(pointerInfo);
        }
        isPointerDown = true;
        releaseAfterDrag = false;
        holdTimer = holdDelay;
    }

    private void Held(Vector2 m)
    {
        var p = pointerPos;
        if (!isHolding && holdTimer > 0f)
            holdTimer -= World!.Runtime.Clock.DeltaTime;
        if (!isDragging)
        {
            if (Vector2.DistanceSquared(p, m) < adjustedDragThreshold * adjustedDragThreshold)
            {
                if (isHolding || holdTimer > 0f)
                    return;
                clickObj = null;
                Cast();
                isHolding = true;
                if (OnBeginHoldHandler is not null)
                {
                    Fill(m, GetNearestHitObj());
                    OnBeginHoldHandler(pointerInfo);
                }
                return;
            }
            clickObj = null;
            isDragging = true;
            pointerPos = m;
            if (OnBeginDragHandler is not null)
            {
                Fill(m, GetNearestHitObj());
                OnBeginDragHandler(pointerInfo);
            }
            eventSystemHitDist = float.PositiveInfinity;
            raycastHitDist = float.PositiveInfinity;
        }
        else
        {
            pointerPos = m;
        }
        Cast();
        if (OnDragHandler is not null)
        {
            Fill(m, m - p, GetNearestHitObj());
            OnDragHandler(pointerInfo);
        }
    }

    private void EndDrag(Vector2 m)
    {
        isDragging = false;
        Cast();
        if (OnEndDragHandler is not null)
        {
            Fill(m, m - pointerPos, GetNearestHitObj());
            OnEndDragHandler(pointerInfo);
        }
        // The pointer-up of the drag comes with the next frame's release step.
        releaseAfterDrag = true;
    }

    private void Release(Vector2 m)
    {
        isPointerDown = false;
        var afterDrag = releaseAfterDrag;
        releaseAfterDrag = false;
        Cast();
        var nearest = GetNearestHitObj();
        if (isHolding)
        {
            isHolding = false;
            if (OnEndHoldHandler is not null)
            {
                Fill(m, nearest);
                OnEndHoldHandler(pointerInfo);
            }
        }
        else if (!afterDrag && ReferenceEquals(clickObj, nearest))
        {
            var now = World!.Runtime.Clock.Time;
            if (OnPointerDoubleClickHandler is not null && clickTime > 0f && ReferenceEquals(doubleClickObj, nearest) && now - clickTime < doubleClickThreshold)
            {
                Fill(m, doubleClickObj);
                doubleClickObj = null;
                clickTime = 0f;
                OnPointerDoubleClickHandler(pointerInfo);
            }
            else if (OnPointerClickHandler is not null)
            {
                Fill(m, nearest);
                OnPointerClickHandler(pointerInfo);
            }
            if (OnPointerDoubleClickHandler is not null && (clickTime == 0f || !ReferenceEquals(clickObj, doubleClickObj)))
            {
                doubleClickObj = clickObj;
                clickTime = now;
            }
        }
        OnPointerUpHandler?.Invoke(pointerInfo);
        eventSystemHitObj = null;
        raycastHitObj = null;
        eventSystemHitDist = float.PositiveInfinity;
        raycastHitDist = float.PositiveInfinity;
    }

    private void ForgetStaleClick()
    {
        if (World!.Runtime.Clock.Time - clickTime >= doubleClickThreshold)
        {
            doubleClickObj = null;
            clickTime = 0f;
        }
    }

    private void Fill(Vector2 position, Node? hit) =>
        pointerInfo.Init(position, hit, targetAspectRatio, normalizedDeltas, ScreenSize.Y);

    private void Fill(Vector2 position, Vector2 moved, Node? hit) =>
        pointerInfo.Init(position, moved, hit, targetAspectRatio, normalizedDeltas, ScreenSize.Y);
}
