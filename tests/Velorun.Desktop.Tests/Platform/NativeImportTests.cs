using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Platform;

/// <summary>
/// A native import that names a file one system has fails on the others the moment it is called (libGL.so.1 on
/// Windows did). Every import either goes through a resolver that knows each system's file, or lives in code marked
/// for the systems that have the file, where the platform analyzer makes every caller check the system first.
/// </summary>
public partial class NativeImportTests
{
    private static readonly string[] Desktops = ["linux", "macos", "windows"];

    // Logical names resolved to a file per system at run time.
    private static readonly Dictionary<string, Func<OSPlatform, string>> Resolved = new()
    {
        [GlNative.Library] = GlNative.FileFor,
    };

    [Theory]
    [InlineData("libGL.so.1", "linux")]
    [InlineData("libasound.so.2", "linux")]
    [InlineData("libX11.so", "linux")]
    [InlineData("opengl32.dll", "windows")]
    [InlineData("kernel32", "windows")]
    [InlineData("libSystem.dylib", "macos")]
    [InlineData("/System/Library/Frameworks/OpenGL.framework/OpenGL", "macos")]
    [InlineData("libc", "linux,macos")]
    [InlineData("raylib", "linux,macos,windows")]
    public void A_library_name_is_placed_on_the_systems_that_have_it(string library, string systems) =>
        Assert.Equal(systems.Split(','), SystemsWith(library));

    [Fact]
    public void Every_import_in_the_game_loads_on_each_desktop_it_can_be_called_on()
    {
        var imports = ProductAssemblies().SelectMany(a => a.GetTypes()).SelectMany(ImportsOf).ToList();
        Assert.Contains(imports, i => i.Library == GlNative.Library);

        var wrong = new List<string>();
        foreach (var (method, library) in imports)
        {
            if (Resolved.TryGetValue(library, out var fileFor))
            {
                wrong.AddRange(Desktops.Where(d => string.IsNullOrEmpty(fileFor(OSPlatform.Create(d.ToUpperInvariant()))))
                    .Select(d => Name(method) + ": no " + library + " file for " + d));
                continue;
            }
            var present = SystemsWith(library);
            var callable = CallableOn(method);
            var missing = callable.Except(present).ToList();
            if (missing.Count > 0)
            {
                wrong.Add(Name(method) + " imports " + library + ", which " + string.Join(" and ", missing) + " lack" +
                          " (mark it [SupportedOSPlatform] for " + string.Join(", ", present) + " and check the system before calling it)");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_gl_library_loads_here_and_exports_the_calls_the_renderer_makes()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var handle = NativeLibrary.Load(GlNative.FileFor(OSPlatform.Linux));
        try
        {
            foreach (var entry in new[] { "glClear", "glEnable", "glDisable", "glStencilFunc", "glStencilOp" })
            {
                Assert.True(NativeLibrary.TryGetExport(handle, entry, out _), entry);
            }
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    private static IEnumerable<Assembly> ProductAssemblies()
    {
        var names = new[] { "Velorun", "Velorun.Engine", "Velorun.Engine.Raylib", "Velorun.Game", "Velorun.Content" };
        return names.Select(n => Assembly.Load(new AssemblyName(n)));
    }

    private static IEnumerable<(MethodInfo Method, string Library)> ImportsOf(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
            .Select(m => (m, m.GetCustomAttribute<DllImportAttribute>()!.Value));

    // Where a file with this name exists: a suffix or path says the system; the C library is a Unix one; a bare
    // name gets each system's own prefix and suffix from the loader.
    private static string[] SystemsWith(string library) =>
        library.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || library is "kernel32" or "user32" or "shell32" or "opengl32" ? ["windows"]
        : SharedObject().IsMatch(library) ? ["linux"]
        : library.EndsWith(".dylib", StringComparison.Ordinal) || library.Contains(".framework/", StringComparison.Ordinal) ? ["macos"]
        : library == "libc" ? ["linux", "macos"]
        : Desktops;

    // The systems the platform analyzer lets callers reach this import on: those named on the method (for an import
    // the source generator made, on the method it was made for) or on a type around it; every desktop when none is.
    private static string[] CallableOn(MethodInfo method)
    {
        var marks = new List<SupportedOSPlatformAttribute>(method.GetCustomAttributes<SupportedOSPlatformAttribute>());
        var owner = GeneratedFor().Match(method.Name);
        if (owner.Success)
        {
            marks.AddRange(method.DeclaringType!.GetMember(owner.Groups[1].Value, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)
                .SelectMany(m => m.GetCustomAttributes<SupportedOSPlatformAttribute>()));
        }
        for (var type = method.DeclaringType; marks.Count == 0 && type is not null; type = type.DeclaringType)
        {
            marks.AddRange(type.GetCustomAttributes<SupportedOSPlatformAttribute>());
        }
        return marks.Count == 0 ? Desktops : marks.Select(m => Letters().Match(m.PlatformName).Value.ToLowerInvariant().Replace("osx", "macos")).Distinct().Order().ToArray();
    }

    private static string Name(MethodInfo method) => method.DeclaringType!.FullName + "." + method.Name;

    [GeneratedRegex(@"\.so(\.\d+)*$")]
    private static partial Regex SharedObject();

    [GeneratedRegex(@"^<(\w+)>g__")]
    private static partial Regex GeneratedFor();

    [GeneratedRegex(@"^[A-Za-z]+")]
    private static partial Regex Letters();
}
