using System.Diagnostics;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// A tmpfs of a few hundred kilobytes mounted on a temporary folder of the test's own (root only): a disk that
/// can be filled to the last byte or made read-only without touching anything else. Unmounted when disposed.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>A mounted disk, or null with the reason when this machine cannot mount one.</summary>
    public static SmallDisk? TryMount(int kilobytes, out string? skipReason)
    {
        skipReason = null;
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            skipReason = "mounting a small disk needs root on Linux";
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("velorun-disk").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k,mode=0777", "tmpfs", folder) is { } problem)
        {
            Directory.Delete(folder);
            skipReason = "mount failed: " + problem;
            return null;
        }
        return new SmallDisk(folder);
    }

    /// <summary>Writes a filler file until the disk has no byte left.</summary>
    public void Fill()
    {
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(Path, "filler-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew);
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Makes the disk read-only, as a full or failing disk is often remounted.</summary>
    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Path) is { } problem)
        {
            throw new InvalidOperationException("remount failed: " + problem);
        }
    }

    /// <summary>Removes the filler files, giving the space back.</summary>
    public void Free()
    {
        foreach (var f in Directory.GetFiles(Path, "filler-*"))
        {
            File.Delete(f);
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path, true);
    }

    private static string? Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : error.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
