/*
 * Blends a target's transform from a start pose to a destination pose, one frame at a time, and
 * writes just the channels whose flag bits are set. The factory and chaining methods fill in
 * nodes, values and flags; Start then captures the start values that were not given, so the target
 * and the local or world flags must be settled before it. Each Update refreshes the destination,
 * advances time, turns it into a fraction and writes the blend, in that order. Ending is signalled
 * through IsComplete, and Call has to come before Cleanup, which drops the callback and the nodes.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// One tween: moves, turns and scales a target node towards a destination node (followed every frame)
/// or fixed values, over <see cref="Length"/> seconds, or as far as a driver node's local coordinate says.
/// Built, then handed to <see cref="ProceduralAnimator.AddAnimation"/>; once ended it is cleared and must
/// not be added again.
/// </summary>
public sealed class ProceduralAnimation
{
    /// <summary>
    /// Bits that combine with OR. The local and world bits of one channel are alternatives: values
    /// are read in the local frame whenever the local bit is set, while the write tests the world
    /// bit first, so set one of the two.
    /// </summary>
    public const uint LOCAL_POSITION = 1;
    public const uint POSITION = 2;
    public const uint LOCAL_ROTATION = 4;
    public const uint ROTATION = 8;
    public const uint LOCAL_SCALE = 16;
    public const uint SCALE = 16;
    public const uint TRANSLATE = 2;
    public const uint TRANSLATE_ROTATE = 10;
    /// <summary>
    /// World position, world rotation and scale together: 2 + 8 + 16 = 26.
    /// </summary>
    public const uint TRANSFORM = 26;
    /// <summary>
    /// Stops the destination node from being read; the Destination values then stay as they are.
    /// </summary>
    public const uint CACHE_DESTINATION = 32;
    /// <summary>
    /// The three START bits mark start values as given, so that Start does not overwrite them with
    /// the target's current pose.
    /// </summary>
    public const uint START_POSITION = 64;
    public const uint START_ROTATION = 128;
    public const uint START_SCALE = 256;
    public const uint EASE_LINEAR = 512;
    public const uint EASE_CUBIC = 1024;

    // Ids run from 1 for the whole run, taken by every tween made, added or not.
    private static readonly RunScoped<uint> id = new(() => 1u);

    private Node? target;
    private Transform? targetXfrm;
    /// <summary>
    /// The start pose of the blend, despite the name: given through the Start properties or
    /// captured by Start, and left unchanged while the target moves.
    /// </summary>
    private Vector3 targetPosition;
    private Quaternion targetRotation;
    private Vector3 targetScale;
    private Node? destination;
    private Transform? destinationXfrm;
    private float time;
    /// <summary>
    /// When set, this node's local coordinate replaces time as the source of the fraction, and
    /// elapsed time no longer completes the tween.
    /// </summary>
    private Transform? interpolationNode;
    private ProceduralAnimator.InterpolationField interpolationField;
    private ProceduralAnimator.AnimationEndDelegate? OnEnd;
    private object? OnEndData;

    public ProceduralAnimation()
    {
        Id = id.Value;
        id.Value = Id + 1;
    }

    public uint Id { get; }

    public Node? Target
    {
        get => target;
        set
        {
            target = value;
            // Kept in step with the node, so Update can rely on a transform whenever the target is
            // alive.
            targetXfrm = value?.Transform;
        }
    }

    public Node? Destination
    {
        get => destination;
        set
        {
            destination = value;
            destinationXfrm = value?.Transform;
        }
    }

    public Vector3 StartPosition
    {
        get => targetPosition;
        set
        {
            targetPosition = value;
            // Setting a value, even zero, marks it as given; UnsetFlag with this bit makes Start
            // capture it again.
            Flags |= START_POSITION;
        }
    }

    public Quaternion StartRotation
    {
        get => targetRotation;
        set
        {
            targetRotation = value;
            Flags |= START_ROTATION;
        }
    }

    public Vector3 StartScale
    {
        get => targetScale;
        set
        {
            targetScale = value;
            Flags |= START_SCALE;
        }
    }

    public Vector3 DestinationPosition { get; set; }
    public Quaternion DestinationRotation { get; set; }
    public Vector3 DestinationScale { get; set; }
    public float Length { get; set; }
    public uint Flags { get; set; }
    public bool IsComplete { get; set; }

    /// <summary>A tween of <paramref name="target"/>: the destination is a node, a boxed point, a boxed rotation or none. No flag is set.</summary>
    public static ProceduralAnimation Create(Node? target, object? destinationObject, float length)
    {
        var animation = new ProceduralAnimation { Target = target, Length = length };
        // The runtime type picks the channel: a boxed vector is taken as a position, so a fixed
        // scale has to be set through DestinationScale. Null matches no case and leaves the
        // destination values at their defaults.
        switch (destinationObject)
        {
            case Node node:
                animation.Destination = node;
                break;
            case Vector3 point:
                animation.DestinationPosition = point;
                break;
            case Quaternion rotation:
                animation.DestinationRotation = rotation;
                break;
        }
        return animation;
    }

    public static ProceduralAnimation Translate(Node? target, Node? destination, float length) => Create(target, destination, length).SetFlag(POSITION);
    public static ProceduralAnimation Translate(Node? target, Vector3 destination, float length) => Create(target, destination, length).SetFlag(POSITION);
    public static ProceduralAnimation Rotate(Node? target, Node? destination, float length) => Create(target, destination, length).SetFlag(ROTATION);
    public static ProceduralAnimation Rotate(Node? target, Quaternion destination, float length) => Create(target, destination, length).SetFlag(ROTATION);
    public static ProceduralAnimation Animate(Node? target, Node? destination, float length) => Create(target, destination, length).SetFlag(TRANSFORM);

    public ProceduralAnimation AnimatePosition(bool local) => SetFlag(local ? LOCAL_POSITION : POSITION);
    public ProceduralAnimation AnimateRotation(bool local) => SetFlag(local ? LOCAL_ROTATION : ROTATION);

    /// <summary>Scale is always local: both answers set the same bit.</summary>
    public ProceduralAnimation AnimateScale(bool local) => SetFlag(SCALE);

    public ProceduralAnimation AnimateTransform(bool local) => SetFlag(local ? LOCAL_POSITION | LOCAL_ROTATION | LOCAL_SCALE : TRANSFORM);
    public ProceduralAnimation EaseCubic() => SetFlag(EASE_CUBIC);
    /// <summary>
    /// Takes no snapshot itself. To freeze a node's current pose, call UpdateDestination before
    /// this, with the local flags already set; otherwise the Destination values must be set by
    /// hand.
    /// </summary>
    public ProceduralAnimation CacheDestination() => SetFlag(CACHE_DESTINATION);

    public ProceduralAnimation SetFlag(uint flag)
    {
        Flags |= flag;
        return this;
    }

    public ProceduralAnimation UnsetFlag(uint flag)
    {
        Flags &= ~flag;
        return this;
    }

    /// <summary>True when any of the given bits is set.</summary>
    public bool HasFlag(uint flag) => (Flags & flag) != 0;

    public void SetInterpolationNode(Node? node, ProceduralAnimator.InterpolationField field) => SetInterpolationNode(node?.Transform, field);

    public void SetInterpolationNode(Transform? node, ProceduralAnimator.InterpolationField field)
    {
        interpolationNode = node;
        interpolationField = field;
    }

    public void SetOnEnd(ProceduralAnimator.AnimationEndDelegate? onEnd, object? onEndData)
    {
        OnEnd = onEnd;
        OnEndData = onEndData;
    }

    /// <summary>Takes the start values from where the target stands now (unless given); called when added.</summary>
    public bool Start()
    {
        if (interpolationNode is null && Length <= 0f)
            GameDebug.Error(LogGroup.Animation, "Invalid Length for Procedural Animation {0} on Target {1}", Id, target);
        if (target.Alive() && targetXfrm is { } xfrm)
        {
            // Read in the same frame that Update writes in, since mixing local and world values
            // would make the target jump on the first step.
            if (!HasFlag(START_POSITION))
                targetPosition = HasFlag(LOCAL_POSITION) ? xfrm.LocalPosition : xfrm.Position;
            if (!HasFlag(START_ROTATION))
                targetRotation = HasFlag(LOCAL_ROTATION) ? xfrm.LocalRotation : xfrm.Rotation;
            if (!HasFlag(START_SCALE))
                targetScale = xfrm.LocalScale;
        }
        return true;
    }

    /// <summary>One frame of the tween with the engine's scaled frame time.</summary>
    public void Update() => Update(EngineRuntime.Current.Clock.DeltaTime);

    internal void Update(float deltaTime)
    {
        if (!target.Alive())
        {
            // A target that is gone ends the tween without a write, even when a driver node is in
            // charge.
            IsComplete = true;
            return;
        }
        UpdateDestination();
        // Time advances before the fraction is taken, so the step that completes the tween also
        // writes its final pose.
        UpdateTime(deltaTime);
        var t = CalculateT();
        // Checked ahead of the clamp because Math.Clamp passes NaN through, and it would then
        // reach the transform.
        if (float.IsNaN(t))
        {
            GameDebug.Error("Invalid Time in ProceduralAnimation: Target {0} - Time {1} Length {2} Driven {3}", target, time, Length, interpolationNode is not null);
            t = 0f;
        }
        // A driver coordinate may lie outside the range: 1.5 becomes 1 and -0.2 becomes 0, so the
        // target never overshoots either end.
        var d = Math.Clamp(t, 0f, 1f);
        var xfrm = targetXfrm!;
        // Computed and checked even when no position bit is set. A NaN skips the position write
        // alone; rotation and scale still follow.
        var position = targetPosition + (DestinationPosition - targetPosition) * d;
        if (float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z))
            GameDebug.Error("Invalid Position in ProceduralAnimation: Target {0} - From {1} To {2} @ T{3}", target, targetPosition, DestinationPosition, t);
        else if (HasFlag(POSITION))
            xfrm.Position = position;
        else if (HasFlag(LOCAL_POSITION))
            xfrm.LocalPosition = position;
        if (HasFlag(ROTATION))
            xfrm.Rotation = Quaternion.Slerp(targetRotation, DestinationRotation, d);
        else if (HasFlag(LOCAL_ROTATION))
            xfrm.LocalRotation = Quaternion.Slerp(targetRotation, DestinationRotation, d);
        if (HasFlag(SCALE))
            xfrm.LocalScale = targetScale + (DestinationScale - targetScale) * d;
    }

    /// <summary>Follows the destination node, unless it is cached, gone or was never given.</summary>
    public void UpdateDestination()
    {
        // When the destination node dies midway, the last values read remain and the tween carries
        // on to that spot.
        if (HasFlag(CACHE_DESTINATION) || !destination.Alive() || destinationXfrm is not { } xfrm)
            return;
        // A local value is relative to the destination's own parent, so a local tween lands on the
        // destination when both parents share the same frame.
        DestinationPosition = HasFlag(LOCAL_POSITION) ? xfrm.LocalPosition : xfrm.Position;
        DestinationRotation = HasFlag(LOCAL_ROTATION) ? xfrm.LocalRotation : xfrm.Rotation;
        DestinationScale = xfrm.LocalScale;
    }

    /// <summary>A tween without a driver node is complete once its time reaches its length.</summary>
    public void UpdateTime(float deltaTime)
    {
        time += deltaTime;
        if (interpolationNode is null && time >= Length)
        {
            // Cut back to the length so the last fraction is exactly 1: with length 2, time 1.9
            // and a step of 0.25 give 2.15, stored as 2.
            time = Length;
            IsComplete = true;
        }
    }

    /// <summary>The fraction done: the driver node's coordinate, or time over length (cubed when easing).</summary>
    public float CalculateT()
    {
        if (interpolationNode is { } driver)
        {
            var p = driver.LocalPosition;
            return interpolationField switch
            {
                ProceduralAnimator.InterpolationField.TRANSLATE_X => p.X,
                ProceduralAnimator.InterpolationField.TRANSLATE_Y => p.Y,
                ProceduralAnimator.InterpolationField.TRANSLATE_Z => p.Z,
                _ => 0f,
            };
        }
        // Keeps a zero length from dividing 0 by 0.
        if (Length <= 0f)
            return 0f;
        var t = time / Length;
        // Cubing starts slowly and ends fast: halfway through the time, 0.5 gives 0.125 of the
        // distance, while 1 stays 1.
        return HasFlag(EASE_CUBIC) ? t * t * t : t;
    }

    /// <summary>
    /// Passes the target as it is now, which may already be destroyed; after Cleanup there is no
    /// callback left and this does nothing.
    /// </summary>
    public void Call() => OnEnd?.Invoke(target, OnEndData);

    public void Cleanup()
    {
        // Releases the nodes, the callback and its data, so that a tween someone still holds does
        // not keep them in memory. With no target, a later Update just marks it complete.
        target = null;
        targetXfrm = null;
        destination = null;
        destinationXfrm = null;
        OnEnd = null;
        OnEndData = null;
    }

    public override string ToString() => $"{Id} ({target})";
}
