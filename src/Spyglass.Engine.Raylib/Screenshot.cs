using Spyglass.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib;

/// <summary>Writes what has been drawn so far this frame to a PNG. Call before EndDrawing, after the batch is flushed.</summary>
public static class Screenshot
{
    public static bool Write(string path, Log log, int frame)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for {full} could not be made: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            // raylib picks the format from the extension and wants an absolute path.
            if (RL.ExportImage(image, full))
            {
                log.Info($"Screenshot of frame {frame} written to {full}");
                return true;
            }
            log.Error($"Screenshot could not be written to {full}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
