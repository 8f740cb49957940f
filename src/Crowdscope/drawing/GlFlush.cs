using System.Runtime.InteropServices;

namespace Crowdscope;

/// <summary>
/// Hands the GL what has been sent so far without waiting for it. A software GL (llvmpipe) only
/// starts rasterizing a batch of draws once it is flushed, so flushing every few draws lets its
/// rasterizing threads fill in the first part of a view while the rest is still being sent; on a
/// GPU it costs next to nothing. raylib does not offer the call, so it is looked up in the
/// platform's GL library; where none is found it does nothing.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }

        return null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
