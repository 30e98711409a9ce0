using System.Runtime.InteropServices;

namespace CardClient.Engine.Raylib;

/// <summary>
/// Mesa's OpenGL runs a context's driver work (state checks, a software rasterizer's setup of every draw,
/// its shader compiles) on a thread of its own when <c>mesa_glthread</c> is set as the context is made: the
/// draw calls then only queue their commands, and the frame's own work and the driver's overlap. Read
/// from the C library's environment (the runtime's own copy does not reach the driver), so it is set
/// there. A value the player set stands.
/// </summary>
internal static partial class GlDriverThread
{
    private const string Setting = "mesa_glthread";

    // Set by this process (a later window of the same process finds its own value there).
    private static bool _ours;

    /// <summary>Asks for the driver thread for the contexts made from now on; false when the player's own
    /// setting stands (or there is no such setting on this system).</summary>
    public static bool Offer()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            _ours = _ours || Offer(name => getenv(name) != 0, (name, value) => setenv(name, value, 0) == 0);
            return _ours;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The choice itself, over an environment's reads and writes.</summary>
    internal static bool Offer(Func<string, bool> isSet, Func<string, string, bool> set) =>
        !isSet(Setting) && set(Setting, "true");

    /// <summary>Takes back what <see cref="Offer"/> set, before a context that should not have it.</summary>
    public static void Withdraw()
    {
        if (!_ours)
            return;
        _ours = false;
        try
        {
            _ = unsetenv(Setting);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
