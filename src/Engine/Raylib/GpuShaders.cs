using System.Runtime.InteropServices;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CardClient.Engine.Raylib;

/// <summary>
/// The compiled programs of shaders, made on first use, with the places of the engine's uniforms and of
/// every declared property. A shader that does not compile is logged once and never tried again.
/// </summary>
internal sealed unsafe class GpuShaders : IDisposable
{
    private readonly Dictionary<Shader, Program?> _programs = new(ReferenceEqualityComparer.Instance);

    internal sealed class Program
    {
        public uint Id;
        public int Mvp;
        public int Model;
        public int View;
        public int Projection;
        public int Normal;
        public int Time;
        public int CameraPosition;
        public int[] Properties = Array.Empty<int>();

        /// <summary>True when its vertices reach the screen only through "mvp" (and its normals only through
        /// "matNormal"): such draws can be joined, their vertices moved into world space beforehand.</summary>
        public bool Joinable;
    }

    /// <summary>The program of a shader; null when it did not compile.</summary>
    public Program? Get(Shader shader)
    {
        if (_programs.TryGetValue(shader, out var program))
            return program;
        program = Compile(shader);
        _programs[shader] = program;
        return program;
    }

    private static Program? Compile(Shader shader)
    {
        var vs = Marshal.StringToCoTaskMemUTF8(shader.VertexSource);
        var fs = Marshal.StringToCoTaskMemUTF8(shader.FragmentSource);
        uint id;
        try
        {
            id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        // rlgl hands back its own default program when a shader does not compile or link.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            PlatformLog.Error($"Shader {shader.Name} ({shader.Path}) did not compile; its materials draw with the fallback material.", "Drawing");
            return null;
        }
        var program = new Program
        {
            Id = id,
            Mvp = Location(id, "mvp"),
            Model = Location(id, "matModel"),
            View = Location(id, "matView"),
            Projection = Location(id, "matProjection"),
            Normal = Location(id, "matNormal"),
            Time = Location(id, "_Time"),
            CameraPosition = Location(id, "_CameraPosition"),
            Properties = new int[shader.Properties.Count],
            Joinable = MovesVerticesOnlyByMvp(shader.VertexSource),
        };
        for (var i = 0; i < shader.Properties.Count; i++)
            program.Properties[i] = Location(id, shader.Properties[i].Name);
        return program;
    }

    private const string Placed = "mvp * vec4(vertexPosition, 1.0)";
    private const string Turned = "mat3(matNormal) * vertexNormal";

    /// <summary>Every use of the position, the normal, "mvp" and "matNormal" is one of the two plain forms
    /// (besides their declarations), and there is no model matrix: what else a shader does with them is not
    /// known, so any other form keeps its draws apart.</summary>
    internal static bool MovesVerticesOnlyByMvp(string source)
    {
        if (source.Contains("matModel", StringComparison.Ordinal))
            return false;
        var placed = Count(source, Placed);
        var turned = Count(source, Turned);
        return placed > 0
            && Count(source, "vertexPosition") == placed + Count(source, "in vec3 vertexPosition;")
            && Count(source, "mvp") == placed + Count(source, "uniform mat4 mvp;")
            && Count(source, "vertexNormal") == turned + Count(source, "in vec3 vertexNormal;")
            && Count(source, "matNormal") == turned + Count(source, "uniform mat4 matNormal;");
    }

    private static int Count(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    private static int Location(uint program, string name)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return Rlgl.GetLocationUniform(program, (sbyte*)text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            if (program is not null)
                Rlgl.UnloadShaderProgram(program.Id);
        }
        _programs.Clear();
    }
}
