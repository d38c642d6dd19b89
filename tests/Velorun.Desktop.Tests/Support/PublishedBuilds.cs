namespace Velorun.Desktop.Tests.Support;

/// <summary>The repository's out folder, where the publish profiles put each system's build.</summary>
public static class PublishedBuilds
{
    public static string Root { get; } = RepositoryRoot();

    /// <summary>The published build of one runtime (linux-x64, win-x64, osx-arm64), present or not.</summary>
    public static string Folder(string runtime) => Path.Combine(Root, "out", runtime);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velorun.sln")))
            {
                return dir.FullName;
            }
        }
        return AppContext.BaseDirectory;
    }
}
