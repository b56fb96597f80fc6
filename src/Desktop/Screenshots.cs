using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>Saves what has been drawn so far this frame (call before EndDrawing).</summary>
internal static class Screenshots
{
    /// <summary>Writes the frame to <paramref name="path"/> (format by extension, PNG expected); returns whether it was written.</summary>
    public static bool Save(string path, HillRoute.Platform.Core.EngineLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Flush the 2D batch first, or the last shapes and texts are missing from the read-back.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {full}");
            else log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A timestamped file in the user's pictures folder, or the working directory when there is none.</summary>
    public static string NewUserPath()
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) dir = Directory.GetCurrentDirectory();
        var name = $"hillroute-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        return Path.Combine(dir, name);
    }
}
