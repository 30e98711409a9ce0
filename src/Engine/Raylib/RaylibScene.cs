using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CardClient.Engine.Raylib;

/// <summary>
/// Draws the 3D scene on the GPU through rlgl: each camera's viewport and clear, then each call with its
/// shader's program, render state, stencil step, matrices, property values and textures (a program, mesh or
/// texture bound by the call before is not bound again), and 3D labels as
/// meshes of glyph quads of the text font, kept until the text changes. The world is left-handed (x right, y up, z forward, as the cameras look),
/// so front faces are clockwise on screen, which rlgl counts as its back faces.
/// </summary>
internal sealed unsafe class RaylibScene : IDisposable
{
    private const int UniformFloat = 0;
    private const int UniformVec3 = 2;
    private const int UniformVec4 = 3;
    private const int UniformInt = 4;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RaylibRenderer _owner;
    private readonly GpuShaders _shaders = new();
    private readonly GpuMeshes _meshes = new();
    private readonly GlStencil? _stencil;
    private CameraView _view;
    private Matrix4x4 _viewProjection;

    // What this scene left bound between its draws, so a run of draws with the same program, mesh or
    // textures does not bind them again (each bind makes the driver check its whole state anew).
    private const uint Unknown = uint.MaxValue;
    private readonly uint[] _boundTextures = new uint[8];
    private uint[] _slotTextures = new uint[8];
    private uint _boundProgram = Unknown;
    private uint _boundVao = Unknown;
    private int _meshUploadsSeen;
    private int _texturesMadeSeen;

    public RaylibScene(RaylibRenderer owner)
    {
        _owner = owner;
        _stencil = GlStencil.Load();
    }

    public void BeginFrame()
    {
        _meshes.BeginFrame();
        _runs.BeginFrame();
    }

    public int MeshUploads => _meshes.Uploads;

    /// <summary>Programs, vertex arrays and textures bound so far: a draw binds only what differs from the one before.</summary>
    public long ProgramBinds { get; private set; }

    public long ArrayBinds { get; private set; }

    public long TextureBinds { get; private set; }

    /// <summary>GPU draw calls so far (a run of joined draws counts once).</summary>
    public long DrawCalls { get; private set; }

    /// <summary>GPU draws so far that drew a run of joined draws, and the draws they held.</summary>
    public long JoinedRuns { get; private set; }

    public long JoinedDraws { get; private set; }

    public bool CanUse(Shader shader) => _shaders.Get(shader) is not null;

    public void BeginCamera(in CameraView view)
    {
        _view = view;
        _viewProjection = view.View * view.Projection;
        Rlgl.DrawRenderBatchActive();
        ForgetBindings();
        _blendMode = null;
        _inLabelState = false;
        var r = view.PixelRect;
        var (x, y, w, h) = ((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
        Rlgl.Viewport(x, y, w, h);
        if (view.ClearFlags != CameraClearFlags.Nothing)
        {
            // Clear only this camera's viewport.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(true, true, true, true);
            if (view.ClearFlags == CameraClearFlags.SolidColor)
            {
                var c = RaylibRenderer.ToRl(view.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                _stencil?.ClearStencil();
            }
            else
            {
                _stencil?.ClearDepthAndStencil();
            }
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Takes a draw of the camera; the camera's draws go to the GPU at <see cref="EndCamera"/>, where
    /// small draws one after another in the same render state are joined.</summary>
    public void Draw(in DrawCall call) => _calls.Add(call);

    // A draw joins the one before when both draw in the same render state with the same values, and it is
    // small enough that moving its vertices on the CPU costs less than the GPU call it saves.
    private const int MaxJoinedVertices = 512;

    // How many planned draws back a draw may look for a run to join, past draws that cover none of its pixels.
    private const int LookBack = 24;

    private readonly List<DrawCall> _calls = new();
    private readonly List<Planned> _planned = new();
    private readonly GpuDrawRuns _runs = new();
    // Each run's values as its first draw sends them (from its ValuesStart), and the draws of each run in
    // their drawing order (linked from its First).
    private readonly List<MaterialValue> _runValues = new();
    private readonly List<MaterialValue> _itemValues = new();
    private readonly List<Planned> _members = new();
    private readonly List<int> _nextMember = new();
    private readonly ConditionalWeakTable<Mesh, VertexBox> _boxes = new();

    /// <summary>One GPU draw to make: a draw alone, or the first of a run with the draws joined to it.</summary>
    private struct Planned
    {
        public int Call;
        public int Piece;
        public Shader Shader;
        public GpuShaders.Program Program;
        public Material Material;
        public Mesh Mesh;
        public int SubMesh;
        public int Joined;
        public uint Array;
        public int IndexStart;
        public int IndexCount;
        public bool Joinable;
        public int ValuesStart;
        public int Vertices;
        public int First;
        public int Last;
        // Where on the viewport the draw (with its run) can touch pixels, in normalized device coordinates
        // (min x, min y, max x, max y); none when that is not known.
        public bool Placed;
        public Vector4 Area;
    }

    /// <summary>The box around a mesh's vertices as they are now (a mesh's own bounds may be stale).</summary>
    private sealed class VertexBox
    {
        public int Version = -1;
        public int Count = -1;
        public Vector3 Min;
        public Vector3 Max;
    }

    /// <summary>Draws the camera's draws in their order, each run of joinable draws as one.</summary>
    private void DrawAll()
    {
        PlanRuns();
        BuildRuns();
        _runs.Upload();
        foreach (ref var planned in CollectionsMarshal.AsSpan(_planned))
        {
            var call = _calls[planned.Call];
            if (planned.Joined > 0)
                DrawRun(planned, call);
            else if (planned.Piece >= 0)
                DrawLabelPiece((Label3D)call.Renderer, call, planned);
            else
                DrawMesh(planned, call);
        }
        _planned.Clear();
        _calls.Clear();
        _members.Clear();
        _nextMember.Clear();
        _runValues.Clear();
    }

    private void PlanRuns()
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Kind == DrawKind.Text)
            {
                if (call.Renderer is not Label3D label || label.Layout.Runs.Count == 0 || label.Color.A <= 0f
                    || LabelMeshOf(label, label.Layout) is not { } labelMesh || _shaders.Get(TextShader) is not { } text)
                    continue;
                for (var piece = 0; piece < labelMesh.SubMeshCount; piece++)
                {
                    if (labelMesh.GetTriangles(piece).Length == 0)
                        continue;
                    var planned = new Planned { Call = i, Piece = piece, Shader = TextShader, Program = text, Mesh = labelMesh, SubMesh = piece };
                    Plan(planned, text.Joinable, labelMesh.VertexCount <= MaxJoinedVertices);
                }
                continue;
            }
            if (call.Mesh is not { } mesh)
                continue;
            var material = call.Material;
            var program = _shaders.Get(material.Shader);
            if (program is null)
            {
                material = BuiltInMaterials.Fallback;
                program = _shaders.Get(material.Shader);
                if (program is null)
                    continue;
            }
            var shader = material.Shader;
            var drawn = BuiltInShaders.ForDrawing(shader, mesh, MainTexture(material, call));
            if (!ReferenceEquals(drawn, shader) && _shaders.Get(drawn) is { } plain)
            {
                shader = drawn;
                program = plain;
            }
            var sub = Math.Clamp(call.SubMesh, 0, mesh.SubMeshCount - 1);
            var item = new Planned { Call = i, Piece = -1, Shader = shader, Program = program, Material = material, Mesh = mesh, SubMesh = sub };
            Plan(item, program.Joinable, mesh.VertexCount <= MaxJoinedVertices);
        }
    }

    /// <summary>
    /// Joins the draw to a run planned before it when it can, else plans it as a draw of its own (which may
    /// start a run). It joins the last planned draw, or one further back when every draw planned after that
    /// one lies wholly elsewhere on the viewport: draws that share no pixel give the same picture in either
    /// order. A draw whose vertices may be moved by its shader, or whose place is unknown, is passed by none.
    /// </summary>
    /// <param name="placedByMvp">The draw's program places its vertices by the model-view-projection matrix alone.</param>
    /// <param name="small">Small enough to be joined.</param>
    private void Plan(Planned item, bool placedByMvp, bool small)
    {
        item.Vertices = item.Mesh.VertexCount;
        item.Placed = placedByMvp && PlaceOf(item.Mesh, _calls[item.Call].World, out item.Area);
        var joinable = placedByMvp && small;
        if (joinable)
        {
            _itemValues.Clear();
            AddValues(item, _itemValues);
            var planned = CollectionsMarshal.AsSpan(_planned);
            var stop = Math.Max(0, planned.Length - LookBack);
            for (var j = planned.Length - 1; j >= stop; j--)
            {
                ref var head = ref planned[j];
                if (head.Joinable && head.Vertices + item.Vertices <= GpuDrawRuns.MaxVertices && Joins(head, item))
                {
                    head.Joined++;
                    head.Vertices += item.Vertices;
                    head.Placed &= item.Placed;
                    head.Area = new Vector4(Vector2.Min(head.Area.AsVector2(), item.Area.AsVector2()),
                        MathF.Max(head.Area.Z, item.Area.Z), MathF.Max(head.Area.W, item.Area.W));
                    var member = AddMember(item);
                    _nextMember[head.Last] = member;
                    head.Last = member;
                    return;
                }
                if (!item.Placed || !head.Placed || Overlaps(head.Area, item.Area))
                    break;
            }
        }
        item.Joinable = joinable;
        item.First = item.Last = AddMember(item);
        if (joinable)
        {
            item.ValuesStart = _runValues.Count;
            _runValues.AddRange(_itemValues);
        }
        _planned.Add(item);
    }

    private int AddMember(in Planned item)
    {
        _members.Add(item);
        _nextMember.Add(-1);
        return _members.Count - 1;
    }

    private static bool Overlaps(Vector4 a, Vector4 b) => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    /// <summary>The viewport rectangle that holds every pixel the mesh can cover (with two pixels to spare),
    /// in normalized device coordinates; false when a corner lies behind the camera.</summary>
    private bool PlaceOf(Mesh mesh, in Matrix4x4 world, out Vector4 area)
    {
        area = default;
        var box = _boxes.GetValue(mesh, static _ => new VertexBox());
        if (box.Version != mesh.Version || box.Count != mesh.VertexCount)
        {
            var vertices = mesh.Vertices;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < vertices.Length; i++)
            {
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
            }
            (box.Min, box.Max, box.Version, box.Count) = (min, max, mesh.Version, mesh.VertexCount);
        }
        if (box.Count <= 0 || !float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z))
            return false;
        var mvp = world * _viewProjection;
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), mvp);
            if (!(clip.W > 1e-5f))
                return false;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            low = Vector2.Min(low, ndc);
            high = Vector2.Max(high, ndc);
        }
        var r = _view.PixelRect;
        var spare = new Vector2(4f / MathF.Max(1f, r.Z), 4f / MathF.Max(1f, r.W));
        low -= spare;
        high += spare;
        if (!float.IsFinite(low.X + low.Y + high.X + high.Y))
            return false;
        area = new Vector4(low, high.X, high.Y);
        return true;
    }

    /// <summary>Moves each run's draws, in their order, into the frame's buffers (a run that does not fit in
    /// the buffer being filled starts the next).</summary>
    private void BuildRuns()
    {
        foreach (ref var head in CollectionsMarshal.AsSpan(_planned))
        {
            if (head.Joined == 0)
                continue;
            if (_runs.PendingVertices + head.Vertices > GpuDrawRuns.MaxVertices)
                _runs.Upload();
            head.Array = _runs.PendingArray;
            head.IndexStart = _runs.PendingIndices;
            for (var m = head.First; m >= 0; m = _nextMember[m])
                AddToRun(_members[m]);
            head.IndexCount = _runs.PendingIndices - head.IndexStart;
        }
    }

    private void AddToRun(in Planned item)
    {
        var world = _calls[item.Call].World;
        var moveNormals = item.Program.Normal >= 0;
        var normalMatrix = Matrix4x4.Identity;
        if (moveNormals && Matrix4x4.Invert(world, out var inverse))
            normalMatrix = Matrix4x4.Transpose(inverse);
        _runs.Add(item.Mesh, item.SubMesh, world, normalMatrix, moveNormals);
    }

    /// <summary>The values a draw sends, in the order of its program's properties, then its stencil reference
    /// (a text's: its alpha).</summary>
    private void AddValues(in Planned item, List<MaterialValue> values)
    {
        var call = _calls[item.Call];
        if (item.Piece >= 0)
        {
            values.Add(MaterialValue.OfFloat(((Label3D)call.Renderer).Color.A));
            return;
        }
        var properties = item.Shader.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            if (item.Program.Properties[i] >= 0)
                values.Add(Sent(properties[i], item.Material, call));
        }
        values.Add(MaterialValue.OfInt(StencilReference(item.Shader.State, call)));
    }

    /// <summary>Whether the draw, whose values are in the scratch list, draws as the run's first draw does.</summary>
    private bool Joins(in Planned head, in Planned item)
    {
        if (!ReferenceEquals(head.Shader, item.Shader) || (head.Piece >= 0) != (item.Piece >= 0) || head.Piece != item.Piece)
            return false;
        for (var k = 0; k < _itemValues.Count; k++)
        {
            if (_itemValues[k] != _runValues[head.ValuesStart + k])
                return false;
        }
        return true;
    }

    /// <summary>A property's value as the GPU gets it: a missing texture is the white one.</summary>
    private static MaterialValue Sent(ShaderProperty property, Material material, in DrawCall call)
    {
        var value = Value(property, material, call);
        return property.Kind == ShaderPropertyKind.Texture ? MaterialValue.OfTexture(value.Texture ?? Texture.White) : value with { Kind = ShaderPropertyKind.Vector };
    }

    private void DrawMesh(in Planned planned, in DrawCall call)
    {
        if (_meshes.Get(planned.Mesh) is not { } gpu)
            return;
        ApplyState(planned.Shader.State, call);
        UseProgram(planned.Program);
        SetMatrices(planned.Program, call.World);
        SetProperties(planned.Program, planned.Shader, planned.Material, call);
        UseArray(gpu);
        var sub = Math.Clamp(planned.SubMesh, 0, gpu.SubMeshStart.Length - 1);
        if (gpu.SubMeshCount[sub] > 0)
        {
            Rlgl.DrawVertexArrayElements(gpu.SubMeshStart[sub], gpu.SubMeshCount[sub], null);
            DrawCalls++;
        }
    }

    /// <summary>A run of draws as one: their vertices are in world space already.</summary>
    private void DrawRun(in Planned planned, in DrawCall call)
    {
        if (planned.Piece >= 0)
        {
            BeginLabels();
            SetLabelUniforms(planned.Program, Matrix4x4.Identity, ((Label3D)call.Renderer).Color.A);
            UseArray(planned.Array);
            BindFont(planned.Piece);
        }
        else
        {
            ApplyState(planned.Shader.State, call);
            UseProgram(planned.Program);
            SetMatrices(planned.Program, Matrix4x4.Identity);
            SetProperties(planned.Program, planned.Shader, planned.Material, call);
            UseArray(planned.Array);
        }
        Rlgl.DrawVertexArrayElements(planned.IndexStart, planned.IndexCount, null);
        DrawCalls++;
        JoinedRuns++;
        JoinedDraws += planned.Joined + 1;
    }

    private static readonly int MainTex = PropertyIds.Of("_MainTex");

    private static Texture? MainTexture(Material material, in DrawCall call)
    {
        var value = default(MaterialValue);
        if (!ReferenceEquals(material, call.Material) || !call.TryGetValue(MainTex, out value))
            material.TryGet(MainTex, out value);
        return value.Texture;
    }

    public void EndCamera()
    {
        DrawAll();
        Unbind();
        // Back to the state 2D drawing expects.
        _stencil?.Apply(null, 0);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    private void ApplyState(RenderState state, in DrawCall call)
    {
        _inLabelState = false;
        switch (state.Blend)
        {
            case Rendering.BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case Rendering.BlendMode.Additive:
                Rlgl.EnableColorBlend();
                SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            default:
                Rlgl.EnableColorBlend();
                SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
        }
        if (state.DepthTest == DepthTest.Always)
            Rlgl.DisableDepthTest();
        else
            Rlgl.EnableDepthTest();
        if (state.DepthWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        var color = state.ColorWrite;
        Rlgl.ColorMask(color, color, color, color);
        switch (state.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
                break;
        }
        _stencil?.Apply(state.Stencil, StencilReference(state, call));
    }

    private static int StencilReference(RenderState state, in DrawCall call)
    {
        if (state.Stencil is not { } stencil)
            return 0;
        if (stencil.ReferenceProperty is not null && call.TryGetValue(stencil.ReferenceId, out var value))
            return (int)MathF.Round(value.Float);
        return stencil.Reference;
    }

    private Raylib_cs.BlendMode? _blendMode;

    // rlgl draws its pending batch when the blend mode changes, and that leaves no program, vertex array
    // or texture bound: what we remember as bound is then gone.
    private void SetBlendMode(Raylib_cs.BlendMode mode)
    {
        if (_blendMode == mode)
            return;
        Rlgl.SetBlendMode(mode);
        _blendMode = mode;
        ForgetBindings();
    }

    private void SetMatrices(GpuShaders.Program program, Matrix4x4 model)
    {
        var mvp = model * _viewProjection;
        // rlgl takes matrices for column vectors: the transpose of System.Numerics' row-vector form.
        if (program.Mvp >= 0)
            Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(mvp));
        if (program.Model >= 0)
            Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        if (program.View >= 0)
            Rlgl.SetUniformMatrix(program.View, Matrix4x4.Transpose(_view.View));
        if (program.Projection >= 0)
            Rlgl.SetUniformMatrix(program.Projection, Matrix4x4.Transpose(_view.Projection));
        if (program.Normal >= 0)
        {
            // The inverse transpose, transposed again for rlgl: the plain inverse.
            Matrix4x4.Invert(model, out var inverse);
            Rlgl.SetUniformMatrix(program.Normal, inverse);
        }
        if (program.Time >= 0)
        {
            var t = _view.Time;
            var time = new Vector4(t / 20f, t, t * 2f, t * 3f);
            Rlgl.SetUniform(program.Time, &time, UniformVec4, 1);
        }
        if (program.CameraPosition >= 0)
        {
            var p = _view.Position;
            Rlgl.SetUniform(program.CameraPosition, &p, UniformVec3, 1);
        }
    }

    /// <summary>Sends every declared property's value and binds its textures, one unit each in order.</summary>
    private void SetProperties(GpuShaders.Program program, Shader shader, Material material, in DrawCall call)
    {
        var properties = shader.Properties;
        // The textures first: making one binds and unbinds it on the active unit, which would take a unit
        // bound earlier in this same draw away.
        var slots = 0;
        for (var i = 0; i < properties.Count; i++)
        {
            if (program.Properties[i] < 0 || properties[i].Kind != ShaderPropertyKind.Texture)
                continue;
            var handle = _owner.TextureHandle(Value(properties[i], material, call).Texture ?? Texture.White);
            if (handle.Id == 0)
                handle = _owner.TextureHandle(Texture.White);
            if (slots == _slotTextures.Length)
                Array.Resize(ref _slotTextures, slots * 2);
            _slotTextures[slots++] = handle.Id;
        }
        if (_owner.TexturesMade != _texturesMadeSeen)
        {
            _texturesMadeSeen = _owner.TexturesMade;
            ForgetTextures();
        }
        var slot = 0;
        for (var i = 0; i < properties.Count; i++)
        {
            var location = program.Properties[i];
            if (location < 0)
                continue;
            var property = properties[i];
            switch (property.Kind)
            {
                case ShaderPropertyKind.Float:
                {
                    var f = Value(property, material, call).Float;
                    Rlgl.SetUniform(location, &f, UniformFloat, 1);
                    break;
                }
                case ShaderPropertyKind.Int:
                {
                    var n = (int)MathF.Round(Value(property, material, call).Float);
                    Rlgl.SetUniform(location, &n, UniformInt, 1);
                    break;
                }
                case ShaderPropertyKind.Texture:
                {
                    var id = _slotTextures[slot];
                    if (slot >= _boundTextures.Length || _boundTextures[slot] != id)
                    {
                        Rlgl.ActiveTextureSlot(slot);
                        Rlgl.EnableTexture(id);
                        TextureBinds++;
                        if (slot < _boundTextures.Length)
                            _boundTextures[slot] = id;
                    }
                    var unit = slot;
                    Rlgl.SetUniform(location, &unit, UniformInt, 1);
                    slot++;
                    break;
                }
                default:
                {
                    var v = Value(property, material, call).Vector;
                    Rlgl.SetUniform(location, &v, UniformVec4, 1);
                    break;
                }
            }
        }
        if (slot > 0)
            Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The draw's own value of a property (its renderer's block), else the material's, else the default.</summary>
    private static MaterialValue Value(ShaderProperty property, Material material, in DrawCall call)
    {
        var value = property.Default;
        if (!ReferenceEquals(material, call.Material) || !call.TryGetValue(property.Id, out value))
            material.TryGet(property.Id, out value);
        return value;
    }

    private void UseProgram(GpuShaders.Program program)
    {
        if (program.Id == _boundProgram)
            return;
        Rlgl.EnableShader(program.Id);
        _boundProgram = program.Id;
        ProgramBinds++;
    }

    private void UseArray(GpuMeshes.Entry gpu) => UseArray(gpu.Vao);

    private void UseArray(uint vao)
    {
        if (_meshes.Uploads != _meshUploadsSeen)
        {
            // An upload binds and unbinds vertex arrays of its own.
            _meshUploadsSeen = _meshes.Uploads;
            _boundVao = Unknown;
        }
        if (vao == _boundVao)
            return;
        Rlgl.EnableVertexArray(vao);
        _boundVao = vao;
        ArrayBinds++;
    }

    private void ForgetTextures() => Array.Fill(_boundTextures, Unknown);

    /// <summary>Forgets what is bound: rlgl's own batch binds its program, array and texture and leaves none.</summary>
    private void ForgetBindings()
    {
        _boundProgram = Unknown;
        _boundVao = Unknown;
        ForgetTextures();
    }

    /// <summary>Leaves no program, vertex array or texture of ours bound, as rlgl's 2D drawing expects.</summary>
    private void Unbind()
    {
        if (_boundVao != 0)
            Rlgl.DisableVertexArray();
        for (var i = _boundTextures.Length - 1; i >= 0; i--)
        {
            if (_boundTextures[i] == 0)
                continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        if (_boundProgram != 0)
            Rlgl.DisableShader();
        _boundProgram = 0;
        _boundVao = 0;
        Array.Fill(_boundTextures, 0u);
    }

    // True while the render state is the texts' own: texts one after another set it once.
    private bool _inLabelState;

    /// <summary>The state every 3D text draws in, set once for texts one after another.</summary>
    private void BeginLabels()
    {
        if (_inLabelState)
            return;
        _inLabelState = true;
        _stencil?.Apply(null, 0);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>One font's glyphs of a text (regular glyphs are sub-mesh 0 of its mesh, bold 1). A text's
    /// glyph quads are kept as a mesh of their own, made again when its layout or colour changes, so a frame
    /// does no glyph work; its alpha is a uniform, so a fade does not make it again.</summary>
    private void DrawLabelPiece(Label3D label, in DrawCall call, in Planned planned)
    {
        if (_meshes.Get(planned.Mesh) is not { } gpu || planned.Piece >= gpu.SubMeshCount.Length || gpu.SubMeshCount[planned.Piece] == 0)
            return;
        BeginLabels();
        SetLabelUniforms(planned.Program, call.World, label.Color.A);
        UseArray(gpu);
        BindFont(planned.Piece);
        Rlgl.DrawVertexArrayElements(gpu.SubMeshStart[planned.Piece], gpu.SubMeshCount[planned.Piece], null);
        DrawCalls++;
    }

    private void SetLabelUniforms(GpuShaders.Program program, Matrix4x4 world, float alpha)
    {
        UseProgram(program);
        SetMatrices(program, world);
        var tint = new Vector4(1f, 1f, 1f, alpha);
        if (program.Properties[TextTint] >= 0)
            Rlgl.SetUniform(program.Properties[TextTint], &tint, UniformVec4, 1);
        var unit = 0;
        if (program.Properties[TextFont] >= 0)
            Rlgl.SetUniform(program.Properties[TextFont], &unit, UniformInt, 1);
        var place = new Vector4(1f, 1f, 0f, 0f);
        if (program.Properties[TextFontPlace] >= 0)
            Rlgl.SetUniform(program.Properties[TextFontPlace], &place, UniformVec4, 1);
    }

    private void BindFont(int piece)
    {
        var texture = _owner.FontFor(bold: piece == 1).Texture.Id;
        if (_boundTextures[0] == texture)
            return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _boundTextures[0] = texture;
        TextureBinds++;
    }

    private Mesh? LabelMeshOf(Label3D label, TextLayout layout)
    {
        var entry = _labelMeshes.GetValue(label, static _ => new LabelMesh());
        var colour = label.Color with { A = 1f };
        if (!ReferenceEquals(entry.Layout, layout) || entry.Colour != colour)
        {
            entry.Layout = layout;
            entry.Colour = colour;
            entry.HasGlyphs = BuildLabelMesh(entry.Mesh, layout, colour);
        }
        return entry.HasGlyphs ? entry.Mesh : null;
    }

    /// <summary>Fills the mesh with the layout's glyph quads: x right and y down from the text's top left,
    /// in world units; false when no glyph shows.</summary>
    private bool BuildLabelMesh(Mesh mesh, TextLayout layout, Color colour)
    {
        _glyphPositions.Clear();
        _glyphUvs.Clear();
        _glyphColours.Clear();
        _glyphTriangles[0].Clear();
        _glyphTriangles[1].Clear();
        foreach (var run in layout.Runs)
        {
            var font = _owner.FontFor(run.Bold);
            // A run's own colour keeps its alpha; the text's alpha comes in the draw.
            AddRun(font, run.Text, run.X, run.Y, run.Size, run.Color ?? colour, _glyphTriangles[run.Bold ? 1 : 0]);
        }
        mesh.Clear();
        if (_glyphPositions.Count == 0)
            return false;
        mesh.SetVertices(CollectionsMarshal.AsSpan(_glyphPositions));
        mesh.SetUVs(CollectionsMarshal.AsSpan(_glyphUvs));
        mesh.SetColors(CollectionsMarshal.AsSpan(_glyphColours));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(_glyphTriangles[0]), 0);
        mesh.SetTriangles(CollectionsMarshal.AsSpan(_glyphTriangles[1]), 1);
        mesh.RecalculateBounds();
        return true;
    }

    /// <summary>One run's glyphs as textured quads (two triangles each).</summary>
    private void AddRun(Raylib_cs.Font font, string text, float x, float y, float size, Color colour, List<int> triangles)
    {
        if (font.BaseSize <= 0 || font.Texture.Id == 0)
            return;
        var scale = size / font.BaseSize;
        var spacing = size / 24f;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var pad = font.GlyphPadding;
        // The colour as the GPU gets it: bytes.
        var c = RaylibRenderer.ToRl(colour);
        var quantized = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        for (var i = 0; i < text.Length; i++)
        {
            var index = RL.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (text[i] != ' ' && text[i] != '\t')
            {
                var x0 = x + (glyph.OffsetX - pad) * scale;
                var y0 = y + (glyph.OffsetY - pad) * scale;
                var x1 = x0 + (rec.Width + 2f * pad) * scale;
                var y1 = y0 + (rec.Height + 2f * pad) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                var first = _glyphPositions.Count;
                _glyphPositions.Add(new Vector3(x0, -y0, 0f));
                _glyphPositions.Add(new Vector3(x0, -y1, 0f));
                _glyphPositions.Add(new Vector3(x1, -y1, 0f));
                _glyphPositions.Add(new Vector3(x1, -y0, 0f));
                _glyphUvs.Add(new Vector2(u0, v0));
                _glyphUvs.Add(new Vector2(u0, v1));
                _glyphUvs.Add(new Vector2(u1, v1));
                _glyphUvs.Add(new Vector2(u1, v0));
                for (var k = 0; k < 4; k++)
                    _glyphColours.Add(quantized);
                triangles.Add(first);
                triangles.Add(first + 1);
                triangles.Add(first + 2);
                triangles.Add(first);
                triangles.Add(first + 2);
                triangles.Add(first + 3);
            }
            x += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
        }
    }

    private sealed class LabelMesh
    {
        public readonly Mesh Mesh = new("Label3D");
        public TextLayout? Layout;
        public Color Colour;
        public bool HasGlyphs;
    }

    // Texts draw with the sprites' program: texture times colour times vertex colour, as rlgl's own text
    // drawing does. Its properties: colour, texture, the texture's scale and offset.
    private static readonly Shader TextShader = BuiltInShaders.Sprite;
    private static readonly int TextTint = IndexOf(TextShader, "_Color");
    private static readonly int TextFont = IndexOf(TextShader, "_MainTex");
    private static readonly int TextFontPlace = IndexOf(TextShader, "_MainTex_ST");

    private static int IndexOf(Shader shader, string property)
    {
        for (var i = 0; i < shader.Properties.Count; i++)
        {
            if (shader.Properties[i].Name == property)
                return i;
        }
        throw new InvalidOperationException($"Shader {shader.Name} has no {property}.");
    }

    private readonly ConditionalWeakTable<Label3D, LabelMesh> _labelMeshes = new();
    private readonly List<Vector3> _glyphPositions = new();
    private readonly List<Vector2> _glyphUvs = new();
    private readonly List<Color> _glyphColours = new();
    private readonly List<int>[] _glyphTriangles = { new(), new() };

    public void Dispose()
    {
        _runs.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
