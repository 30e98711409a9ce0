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
        };
        for (var i = 0; i < shader.Properties.Count; i++)
            program.Properties[i] = Location(id, shader.Properties[i].Name);
        return program;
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
