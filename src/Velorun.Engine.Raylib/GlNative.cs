using System.Reflection;
using System.Runtime.InteropServices;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap (the stencil test, and a depth clear that takes the stencil with
/// it), bound to the GL library of the system the game runs on: opengl32 on Windows, the OpenGL framework on macOS,
/// libGL elsewhere. They are plain OpenGL 1.1 calls, which every one of those libraries exports itself.
/// </summary>
internal static partial class GlNative
{
    /// <summary>The name the imports below use; the resolver turns it into this system's file.</summary>
    internal const string Library = "velorun-opengl";

    internal const uint DepthBufferBit = 0x00000100;
    internal const uint StencilBufferBit = 0x00000400;
    internal const uint StencilTest = 0x0B90;
    internal const uint Equal = 0x0202;
    internal const uint Keep = 0x1E00;
    internal const uint Increment = 0x1E02;

    // This assembly's one import resolver: names other than ours go on to the runtime's own lookup.
    static GlNative() => NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);

    /// <summary>The GL library file of a system, as the loader is given it.</summary>
    internal static string FileFor(OSPlatform system) =>
        system == OSPlatform.Windows ? "opengl32.dll"
        : system == OSPlatform.OSX ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        var system = OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
        return NativeLibrary.Load(FileFor(system), assembly, searchPath);
    }

    [LibraryImport(Library, EntryPoint = "glEnable")]
    internal static partial void Enable(uint capability);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    internal static partial void Disable(uint capability);

    [LibraryImport(Library, EntryPoint = "glStencilFunc")]
    internal static partial void StencilFunc(uint function, int reference, uint mask);

    [LibraryImport(Library, EntryPoint = "glStencilOp")]
    internal static partial void StencilOp(uint fail, uint depthFail, uint pass);

    [LibraryImport(Library, EntryPoint = "glClear")]
    internal static partial void Clear(uint mask);
}
