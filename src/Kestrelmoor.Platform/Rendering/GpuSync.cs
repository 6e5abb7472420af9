using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrelmoor.Platform;

/// <summary>
/// Waits until the GPU has carried out every command issued so far (OpenGL's finish), for measurements
/// that must separate the time spent issuing draws from the time the GPU spends on them.
/// </summary>
internal static unsafe class GpuSync
{
    private static readonly delegate* unmanaged<void> s_finish = Resolve();

    public static bool Available => s_finish != null;

    /// <summary>Blocks until the GPU is idle and returns how long that took.</summary>
    public static double FinishMilliseconds()
    {
        if (s_finish == null) return 0;
        long t = Stopwatch.GetTimestamp();
        s_finish();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return (delegate* unmanaged<void>)fn;
        }
        return null;
    }
}
