namespace Velorun.Game.Tests.Codebase;

/// <summary>The product's own source files, for the checks that read the code itself.</summary>
public static class ProductSource
{
    /// <summary>The repository's src folder, found above the test's build output.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velorun.sln")))
            {
                return Path.Combine(dir.FullName, "src");
            }
        }
        throw new InvalidOperationException("the repository's Velorun.sln is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every C# file under src, build output left out.</summary>
    public static IEnumerable<string> Files() =>
        Directory.EnumerateFiles(Root(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal));
}
