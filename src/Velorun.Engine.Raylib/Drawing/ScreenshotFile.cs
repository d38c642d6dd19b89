using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>Saves the frame drawn so far as a PNG file, refusing anything at the path that is not a regular file.</summary>
internal static class ScreenshotFile
{
    public static void Save(string path)
    {
        // Told apart without opening: writing into a pipe would wait for a reader, for ever.
        if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular) and var kind)
        {
            Log.Error("Screenshot: " + path + " is " + FileKinds.Describe(kind) + ", not a regular file; nothing was written.");
            return;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot: cannot create the folder for " + path + ": " + e.Message);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (saved)
        {
            Log.Info("Screenshot saved to " + path);
        }
        else
        {
            Log.Error("Screenshot: could not write " + path);
        }
    }
}
