/*
 * Resolves clip curves to numbered channels and mixes their samples into values for nodes and
 * components. Bind comes first and sizes the per-channel arrays. Then each frame runs BeginFrame,
 * for each layer from the lowest up BeginLayer, Add per playing clip and EndLayer, and finally
 * Apply. Instead of clearing the arrays, the code stamps a channel with the number of the current
 * layer or frame pass, and an older stamp means its contents are stale.
 */
using System.Numerics;

namespace CardClient.Engine.Animation;

/// <summary>
/// The values a controller's clips animate below its node, bound once: one channel per animated value
/// (a transform axis, an active flag, a component float, a material float). Each frame the layers add
/// their weighted samples, and <see cref="Apply"/> writes the channels that some state animated; values
/// no playing state animates are left as they are. Nothing here allocates once bound.
/// </summary>
internal sealed class PoseBinding
{
    private const int Axes = 10;
    private const int ActiveAxis = 9;

    private readonly Node _root;
    /// <summary>
    /// Clips that animate the same value get the same channel through this key, which is what lets
    /// them blend with each other and across layers. Member is null for transform axes and the
    /// active flag.
    /// </summary>
    private readonly Dictionary<(object Target, ClipProperty Property, string? Member), int> _lookup = new();
    /// <summary>
    /// Target is an index into _floats, _materials or _transforms, and Property tells which.
    /// </summary>
    private readonly List<(ClipProperty Property, int Target)> _channelList = new();
    private readonly List<TransformTarget> _transforms = new();
    private readonly Dictionary<Node, int> _transformIndex = new();
    private readonly List<(Component Component, FloatMember Member)> _floats = new();
    private readonly List<(Component Component, IMaterialFloats Target, string Property)> _materials = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _clips = new();

    private (ClipProperty Property, int Target)[] _channels = Array.Empty<(ClipProperty, int)>();
    /// <summary>
    /// _sum and _weight belong to the layer being built, while _value carries the mixed result from
    /// layer to layer within a frame.
    /// </summary>
    private float[] _sum = Array.Empty<float>();
    private float[] _weight = Array.Empty<float>();
    private float[] _value = Array.Empty<float>();
    private int[] _layerStamp = Array.Empty<int>();
    private int[] _frameStamp = Array.Empty<int>();
    private int[] _touched = Array.Empty<int>();
    private int _touchedCount;
    private int _layerPass;
    private int _framePass;

    public PoseBinding(Node root) => _root = root;

    /// <summary>What could not be bound ("no node 'a/b'"), for the controller's warning.</summary>
    public List<string> Missing { get; } = new();

    private sealed class TransformTarget(Node node)
    {
        public readonly Node Node = node;
        /// <summary>
        /// Slots 0 to 2 are position, 3 to 5 rotation, 6 to 8 scale and 9 the active flag; -1 marks
        /// one that no bound clip animates.
        /// </summary>
        public readonly int[] Channel = { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1 };
        // Euler axes a clip leaves alone keep the values the node had when bound.
        public Vector3 RestEuler = EngineMath.ToEulerDegrees(node.Transform.LocalRotation);
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        // The cache also keeps a clip's unresolved curves from being added to Missing again.
        if (_clips.TryGetValue(clip, out var bound))
            return bound;
        var channels = new List<int>();
        var curves = new List<Curve>();
        foreach (var curve in clip.Curves)
        {
            var channel = ChannelOf(clip, curve);
            // A curve without a target is dropped from both lists, so that channels[i] still
            // belongs to curves[i].
            if (channel < 0)
                continue;
            channels.Add(channel);
            curves.Add(curve.Curve);
        }
        bound = new ClipBinding(channels.ToArray(), curves.ToArray());
        _clips[clip] = bound;
        // Add indexes the arrays by channel number, so they must cover the new channels before the
        // binding is used.
        Grow();
        return bound;
    }

    private int ChannelOf(AnimationClip clip, ClipCurve curve)
    {
        // An empty path means the root node itself.
        var node = curve.Path.Length == 0 ? _root : _root.FindChild(curve.Path);
        if (node is null)
        {
            Missing.Add($"the clip '{clip.Name}' animates '{curve.Path}', which is no node below '{_root.Name}'");
            return -1;
        }
        switch (curve.Property)
        {
            case ClipProperty.ComponentFloat:
            {
                var member = curve.Member!;
                // The component is chosen once, at binding. If it is destroyed later, Apply skips
                // the channel and doesn't look for another.
                var component = node.Components.FirstOrDefault(c => !c.IsDestroyed && member.ComponentType.IsInstanceOfType(c));
                if (component is null)
                {
                    Missing.Add($"the clip '{clip.Name}' animates {member.ComponentType.Name}.{member.Name} on '{node.Name}', which has none");
                    return -1;
                }
                // The callback runs only for a new key, so a second clip on the same member adds
                // no second entry to _floats.
                return Channel((component, curve.Property, member.Name), () =>
                {
                    _floats.Add((component, member));
                    return _floats.Count - 1;
                });
            }
            case ClipProperty.MaterialFloat:
            {
                var property = curve.MaterialProperty!;
                var component = node.Components.FirstOrDefault(c => !c.IsDestroyed && c is IMaterialFloats);
                if (component is null)
                {
                    Missing.Add($"the clip '{clip.Name}' animates the material property '{property}' on '{node.Name}', which has no renderer");
                    return -1;
                }
                return Channel((component, curve.Property, property), () =>
                {
                    _materials.Add((component, (IMaterialFloats)component, property));
                    return _materials.Count - 1;
                });
            }
            default:
            {
                var index = TransformIndex(node);
                // The enum's number serves directly as the slot in TransformTarget.Channel, so its
                // order must match the slots that Apply reads.
                var axis = (int)curve.Property;
                var target = _transforms[index];
                if (target.Channel[axis] < 0)
                    target.Channel[axis] = Channel((node, curve.Property, null), () => index);
                return target.Channel[axis];
            }
        }
    }

    private int TransformIndex(Node node)
    {
        if (!_transformIndex.TryGetValue(node, out var index))
        {
            // One entry per node is shared by all clips, so RestEuler dates from the first
            // transform or active curve bound to that node.
            index = _transforms.Count;
            _transforms.Add(new TransformTarget(node));
            _transformIndex[node] = index;
        }
        return index;
    }

    private int Channel((object, ClipProperty, string?) key, Func<int> makeTarget)
    {
        if (_lookup.TryGetValue(key, out var channel))
            return channel;
        // Channels are numbered in order of creation and none is removed, so a number held by an
        // earlier ClipBinding stays valid.
        channel = _channelList.Count;
        _channelList.Add((key.Item2, makeTarget()));
        _lookup[key] = channel;
        return channel;
    }

    private void Grow()
    {
        // Channels are only ever added, so an equal count means nothing is new. Resizing keeps
        // existing contents, and new slots get stamp 0, which reads as stale once the pass
        // counters have moved past 0.
        var n = _channelList.Count;
        if (_channels.Length == n)
            return;
        _channels = _channelList.ToArray();
        Array.Resize(ref _sum, n);
        Array.Resize(ref _weight, n);
        Array.Resize(ref _value, n);
        Array.Resize(ref _layerStamp, n);
        Array.Resize(ref _frameStamp, n);
        Array.Resize(ref _touched, n);
    }

    /// <summary>
    /// Raising the number makes all channels count as not animated until a layer stamps them again.
    /// </summary>
    public void BeginFrame() => _framePass++;

    public void BeginLayer()
    {
        _layerPass++;
        _touchedCount = 0;
    }

    /// <summary>Adds one clip's sample at a clip time with a weight to the layer being built.</summary>
    public void Add(ClipBinding clip, float time, float weight)
    {
        // Skipping these keeps the weight of a touched channel above zero, so EndLayer can divide
        // by it.
        if (weight <= 0f)
            return;
        var channels = clip.Channels;
        var curves = clip.Curves;
        for (var i = 0; i < channels.Length; i++)
        {
            var ch = channels[i];
            // The first sample in a layer resets the sums left from an earlier one and lists the
            // channel once, so _touched never needs more room than there are channels.
            if (_layerStamp[ch] != _layerPass)
            {
                _layerStamp[ch] = _layerPass;
                _sum[ch] = 0f;
                _weight[ch] = 0f;
                _touched[_touchedCount++] = ch;
            }
            _sum[ch] += weight * curves[i].Evaluate(time);
            _weight[ch] += weight;
        }
    }

    /// <summary>Mixes the layer just built over the layers below it by the layer's weight.</summary>
    public void EndLayer(float layerWeight)
    {
        for (var i = 0; i < _touchedCount; i++)
        {
            var ch = _touched[i];
            // Dividing by the weight gathered makes this an average over the clips that animate
            // the channel. With a blend of 0.25, values 10 and 20 give 0.75 * 10 + 0.25 * 20 =
            // 12.5; if only the incoming clip has the curve, 0.25 * 20 / 0.25 gives the full 20 at
            // once.
            var sample = _sum[ch] / _weight[ch];
            if (layerWeight >= 1f)
                _value[ch] = sample;
            else
            {
                // The base is a lower layer's result from this frame or, without one, the value
                // the target has now. From 10 below and a sample of 20, a layer weight of 0.25
                // gives 12.5.
                var below = _frameStamp[ch] == _framePass ? _value[ch] : Current(ch);
                _value[ch] = below + (sample - below) * layerWeight;
            }
            // Stamped only after the test above, which must still tell a lower layer's value from
            // one left by an earlier frame.
            _frameStamp[ch] = _framePass;
        }
    }

    private bool Animated(int channel) => channel >= 0 && _frameStamp[channel] == _framePass;

    /// <summary>Writes every animated channel: transforms, component and material floats, then active flags.</summary>
    public void Apply()
    {
        foreach (var t in _transforms)
        {
            if (t.Node.IsDestroyed)
                continue;
            var ch = t.Channel;
            var transform = t.Node.Transform;
            // The vector is written whole if any of its axes is animated; the other axes get back
            // the value just read.
            if (Animated(ch[0]) || Animated(ch[1]) || Animated(ch[2]))
            {
                var p = transform.LocalPosition;
                transform.LocalPosition = new Vector3(Pick(ch[0], p.X), Pick(ch[1], p.Y), Pick(ch[2], p.Z));
            }
            if (Animated(ch[3]) || Animated(ch[4]) || Animated(ch[5]))
            {
                // Axes without animation come from RestEuler, not from the live rotation, because
                // angles read back from a quaternion can differ from those that were set.
                var e = t.RestEuler;
                transform.LocalRotation = EngineMath.FromEulerDegrees(new Vector3(Pick(ch[3], e.X), Pick(ch[4], e.Y), Pick(ch[5], e.Z)));
            }
            if (Animated(ch[6]) || Animated(ch[7]) || Animated(ch[8]))
            {
                var s = transform.LocalScale;
                transform.LocalScale = new Vector3(Pick(ch[6], s.X), Pick(ch[7], s.Y), Pick(ch[8], s.Z));
            }
        }
        for (var i = 0; i < _channels.Length; i++)
        {
            if (_frameStamp[i] != _framePass)
                continue;
            // Transform and active channels match neither branch below; the loops over _transforms
            // write them.
            var (property, target) = _channels[i];
            if (property == ClipProperty.ComponentFloat)
            {
                var (component, member) = _floats[target];
                if (!component.IsDestroyed)
                    member.Set(component, _value[i]);
            }
            else if (property == ClipProperty.MaterialFloat)
            {
                var (component, materials, name) = _materials[target];
                if (!component.IsDestroyed)
                    materials.SetMaterialFloat(name, _value[i]);
            }
        }
        // Last: showing or hiding a node runs its components' steps.
        foreach (var t in _transforms)
        {
            var ch = t.Channel[ActiveAxis];
            // A blended flag switches at the halfway point, with exactly 0.5 counting as active.
            // Destruction is tested again because an earlier SetActive in this loop may have run
            // component code.
            if (Animated(ch) && !t.Node.IsDestroyed)
                t.Node.SetActive(_value[ch] >= 0.5f);
        }
    }

    private float Pick(int channel, float current) => Animated(channel) ? _value[channel] : current;

    /// <summary>
    /// Reads the value a partly weighted layer mixes over when no lower layer has set the channel
    /// this frame. A destroyed component gives 0, which goes nowhere since Apply skips it; a
    /// material property that can't be read also counts as 0.
    /// </summary>
    private float Current(int channel)
    {
        var (property, target) = _channels[channel];
        switch (property)
        {
            case ClipProperty.ComponentFloat:
                var (component, member) = _floats[target];
                return component.IsDestroyed ? 0f : member.Get(component);
            case ClipProperty.MaterialFloat:
                var m = _materials[target];
                return m.Target.TryGetMaterialFloat(m.Property, out var value) ? value : 0f;
        }
        var node = _transforms[target].Node;
        var t = node.Transform;
        return property switch
        {
            ClipProperty.PositionX => t.LocalPosition.X,
            ClipProperty.PositionY => t.LocalPosition.Y,
            ClipProperty.PositionZ => t.LocalPosition.Z,
            ClipProperty.RotationX => _transforms[target].RestEuler.X,
            ClipProperty.RotationY => _transforms[target].RestEuler.Y,
            ClipProperty.RotationZ => _transforms[target].RestEuler.Z,
            ClipProperty.ScaleX => t.LocalScale.X,
            ClipProperty.ScaleY => t.LocalScale.Y,
            ClipProperty.ScaleZ => t.LocalScale.Z,
            _ => node.ActiveSelf ? 1f : 0f,
        };
    }
}

/// <summary>A clip's curves bound to the channels of one controller.</summary>
internal sealed class ClipBinding(int[] channels, Curve[] curves)
{
    /// <summary>
    /// Both arrays have the same length, and the sample of Curves[i] goes to Channels[i].
    /// </summary>
    public int[] Channels { get; } = channels;
    public Curve[] Curves { get; } = curves;
}
