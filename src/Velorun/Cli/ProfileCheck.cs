using System.Text;
using Velorun.Engine;

namespace Velorun.Cli;

/// <summary>
/// Whether the profile and preference file a run would use can hold a player's progress, checked before anything is
/// made: a run that could never save is refused at once instead of racing for nothing.
/// </summary>
public static class ProfileCheck
{
    // The longest name of one file or folder, and of a whole path, on the systems the game runs on.
    private const int MaxNameBytes = 255;
    private const int MaxPathBytes = 4095;

    // A preference file of this game says so near its start; far fewer bytes than this are read to find out.
    private const int SniffBytes = 4096;

    /// <summary>What is wrong with the files of this run, or null when they can be used.</summary>
    public static string? Problem(LaunchOptions options)
    {
        var folders = ProfileFolders.Resolve(options.ProfilePath, options.PrefsPath);
        var profileName = options.ProfilePath is not null ? "--profile" : ProfileFolders.ProfileVariable;
        var prefsName = options.PrefsPath is not null ? "--prefs" : ProfileFolders.PrefsVariable;
        if (folders.ProfileFolder is { } profile && FolderProblem(profileName, profile) is { } profileProblem)
        {
            return profileProblem;
        }
        var prefsFolder = Path.GetDirectoryName(folders.PrefsFile)!;
        var prefsGiven = options.PrefsPath is not null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ProfileFolders.PrefsVariable));
        return NameProblem(prefsGiven ? prefsName : profileName, folders.PrefsFile)
            ?? (prefsGiven ? FolderProblem(prefsName, prefsFolder) ?? ForeignFile(prefsName, folders.PrefsFile) : null);
    }

    private static string? FolderProblem(string name, string folder)
    {
        if (NameProblem(name, folder) is { } tooLong)
        {
            return tooLong;
        }
        for (var f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
        {
            var kind = FileKinds.Of(f);
            if (kind == FileKind.Missing)
            {
                continue;
            }
            if (kind == FileKind.Directory)
            {
                return null;
            }
            return f == folder
                ? name + " " + folder + " is " + FileKinds.Describe(kind) + ", not a folder."
                : name + " " + folder + " lies under " + f + ", which is " + FileKinds.Describe(kind) + ", not a folder.";
        }
        return null;
    }

    private static string? NameProblem(string name, string path)
    {
        if (Encoding.UTF8.GetByteCount(path) > MaxPathBytes)
        {
            return name + " names a path longer than " + MaxPathBytes + " bytes.";
        }
        foreach (var part in path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
            {
                return name + " holds a name longer than " + MaxNameBytes + " bytes: " + part[..24] + "….";
            }
        }
        return null;
    }

    // A preference file given by name that is something else (notes, another program's file) is never taken for a
    // damaged save and replaced. An empty file is taken as a new one.
    private static string? ForeignFile(string name, string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        if (kind != FileKind.Regular)
        {
            return name + " " + path + " is " + FileKinds.Describe(kind) + ", not a regular file.";
        }
        var head = GuardedFile.ReadStart(path, SniffBytes, out var problem);
        if (head is null)
        {
            return name + " cannot read " + path + ": " + problem;
        }
        if (head.Length == 0 || head.AsSpan().IndexOf(Encoding.UTF8.GetBytes("\"" + FilePreferenceStore.Format + "\"")) >= 0)
        {
            return null;
        }
        return name + " " + path + " is not a Velorun preference file; it is left alone. Give a new path or the game's own file.";
    }
}
