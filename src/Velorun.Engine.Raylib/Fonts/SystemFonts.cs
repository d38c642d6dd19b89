using System.Diagnostics;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Finds the TrueType faces text is drawn with. DejaVu Sans is preferred; without it, fontconfig's own choice for it
/// on Linux, else a well-known sans-serif family in the system's font folders (Segoe UI, Arial or Tahoma on Windows,
/// Arial, Verdana or Tahoma on macOS, Noto or Liberation Sans on Linux; under Wine also the host's fonts and Wine's
/// own Tahoma). Null when nothing usable is installed, and text falls back
/// to raylib's built-in font.
/// </summary>
public sealed class SystemFonts
{
    /// <summary>The families tried, the preferred one first.</summary>
    public static readonly FontFamily[] Families =
    {
        new("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        new("Noto Sans", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        new("Liberation Sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        new("Segoe UI", "segoeui.ttf", "segoeuib.ttf"),
        new("Arial", "arial.ttf", "arialbd.ttf"),
        new("Arial", "Arial.ttf", "Arial Bold.ttf"),
        new("Verdana", "Verdana.ttf", "Verdana Bold.ttf"),
        new("Tahoma", "tahoma.ttf", "tahomabd.ttf"),
        new("Tahoma", "Tahoma.ttf", "Tahoma Bold.ttf"),
    };

    private static readonly Lazy<FontFiles?> Installed = new(() => ForThisMachine().Find());

    private readonly IReadOnlyList<string> folders;
    private readonly Func<string, string?>? match;

    /// <param name="folders">Font folders, searched with their subfolders, in order.</param>
    /// <param name="match">Asks the system's font matcher for the file of a pattern ("DejaVu Sans:bold"); null where there is none.</param>
    public SystemFonts(IReadOnlyList<string> folders, Func<string, string?>? match)
    {
        this.folders = folders;
        this.match = match;
    }

    /// <summary>This machine's fonts, looked up once per process.</summary>
    public static FontFiles? OfThisMachine => Installed.Value;

    /// <summary>The lookup for this machine: fontconfig and the XDG font folders on Linux, the system folders elsewhere.</summary>
    public static SystemFonts ForThisMachine()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var windows = new List<string>
            {
                Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"),
            };
            if (WineHost.Detected)
            {
                windows.AddRange(WineHostFolders);
            }
            return new SystemFonts(windows, null);
        }
        if (OperatingSystem.IsMacOS())
        {
            return new SystemFonts(new[]
            {
                Path.Combine(home, "Library", "Fonts"), "/Library/Fonts", "/System/Library/Fonts/Supplemental", "/System/Library/Fonts",
            }, null);
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        var list = new List<string> { Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share") : dataHome, "fonts") };
        list.Add(Path.Combine(home, ".fonts"));
        foreach (var dir in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            list.Add(Path.Combine(dir, "fonts"));
        }
        return new SystemFonts(list, FontConfigMatch);
    }

    /// <summary>Where Wine's prefix shows the host's fonts and Wine's own (Wine keeps none in the Windows folder).</summary>
    public static readonly string[] WineHostFolders = { @"Z:\usr\share\fonts", @"Z:\usr\local\share\fonts", @"Z:\usr\share\wine\fonts" };

    /// <summary>The files to draw with, or null when no usable TrueType font is found.</summary>
    public FontFiles? Find()
    {
        var preferred = Families[0];
        if (match is not null && Usable(match(preferred.Name)) is { } regular)
        {
            return new FontFiles(regular, Usable(match(preferred.Name + ":bold")) ?? regular);
        }
        var byName = IndexFolders();
        foreach (var family in Families)
        {
            if (byName.TryGetValue(family.RegularFile, out var file))
            {
                return new FontFiles(file, byName.GetValueOrDefault(family.BoldFile, file));
            }
        }
        return null;
    }

    // raylib reads single-face TrueType and OpenType files; collections (.ttc) and bitmap fonts it cannot.
    private static string? Usable(string? path) =>
        path is not null && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            ? path
            : null;

    // Every file in the folders by its name, the first folder winning; names match regardless of case, as on Windows.
    private Dictionary<string, string> IndexFolders()
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MaxRecursionDepth = 4,
            MatchCasing = MatchCasing.CaseInsensitive,
        };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(folder, "*.?tf", options))
            {
                if (Usable(file) is not null)
                {
                    byName.TryAdd(Path.GetFileName(file), file);
                }
            }
        }
        return byName;
    }

    // fontconfig's best file for a pattern: the family itself, or what the system puts in its place.
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start);
            if (p is null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
