/*
 * Looks up six OpenGL entry points once in Load and then sets the stencil state of each draw
 * through Apply. OpenGL commands act on the context current on the calling thread, so the clears
 * and Apply need one. Only the on or off state of the stencil test is remembered here; function,
 * operations and write mask are sent again with each state. The write mask outlives the draw it
 * was set for, which is why both clears set it themselves.
 */
using System.Runtime.InteropServices;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl has no wrapper for (stencil state and clearing depth or stencil alone), taken
/// from the system's OpenGL library, which exports these first-version entry points on every desktop. When
/// they cannot be found, stencil steps are left out (logged once) and the rest still draws.
/// </summary>
internal sealed unsafe class GlStencil
{
    private const uint StencilTest = 0x0B90;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private readonly delegate* unmanaged<uint, void> _stencilMask;
    private readonly delegate* unmanaged<uint, void> _clear;
    /// <summary>
    /// Mirrors the stencil test switch as last set by Apply. Code that toggled the test elsewhere
    /// would make Apply skip a call it needs.
    /// </summary>
    private bool _enabled;

    /// <summary>
    /// GetExport throws when a name is missing, so an instance holds all six pointers or is not
    /// made; Load catches that and tries the next library.
    /// </summary>
    private GlStencil(nint library)
    {
        _enable = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glEnable");
        _disable = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glDisable");
        _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)NativeLibrary.GetExport(library, "glStencilFunc");
        _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)NativeLibrary.GetExport(library, "glStencilOp");
        _stencilMask = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glStencilMask");
        _clear = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(library, "glClear");
    }

    public static GlStencil? Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            try
            {
                return new GlStencil(library);
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        PlatformLog.Warning("No OpenGL library with stencil calls was found; stencil steps are left out.", "Drawing");
        return null;
    }

    /// <summary>Clears depth and stencil (the colour stays).</summary>
    public void ClearDepthAndStencil()
    {
        // glClear obeys the stencil write mask, and Apply leaves it at 0 after a Keep state; the
        // clear would then leave the stencil values as they were.
        _stencilMask(0xFF);
        _clear(DepthBufferBit | StencilBufferBit);
    }

    public void ClearStencil()
    {
        _stencilMask(0xFF);
        _clear(StencilBufferBit);
    }

    public void Apply(StencilState? stencil, int reference)
    {
        if (stencil is null)
        {
            if (_enabled)
            {
                _disable(StencilTest);
                _enabled = false;
            }
            return;
        }
        if (!_enabled)
        {
            _enable(StencilTest);
            _enabled = true;
        }
        var compare = stencil.Compare switch
        {
            StencilCompare.Equal => 0x0202u,
            StencilCompare.NotEqual => 0x0205u,
            _ => 0x0207u,
        };
        var pass = stencil.Pass switch
        {
            StencilOperation.Replace => 0x1E01u,
            StencilOperation.Zero => 0u,
            _ => 0x1E00u,
        };
        // The reference is held to eight bits, matching the 0xFF mask: 300 becomes 255 and -1
        // becomes 0.
        _stencilFunc(compare, Math.Clamp(reference, 0, 255), 0xFF);
        // Pixels that fail the stencil or depth test keep their stencil value; only the passing
        // case follows the state.
        _stencilOp(0x1E00u, 0x1E00u, pass);
        _stencilMask(stencil.Pass == StencilOperation.Keep ? 0u : 0xFFu);
    }
}
