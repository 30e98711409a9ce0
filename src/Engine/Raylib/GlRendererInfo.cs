using System.Runtime.InteropServices;

namespace CardClient.Engine.Raylib;

/// <summary>What the current OpenGL context draws with, read from the system's OpenGL library.</summary>
public static unsafe class GlRendererInfo
{
    private const uint GlRenderer = 0x1F01;

    // Names that software rasterizers give themselves: Mesa's llvmpipe, softpipe and swrast, Google's
    // SwiftShader, Windows' basic render driver and generic GDI, Apple's software renderer.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "gdi generic", "apple software renderer" };

    /// <summary>The renderer string of the context current on this thread; null when it cannot be read.</summary>
    public static string? Current()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var library) || !NativeLibrary.TryGetExport(library, "glGetString", out var export))
                continue;
            var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>True when the renderer is a software rasterizer on the processor (no GPU driver).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && Array.Exists(SoftwareNames, n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
}
