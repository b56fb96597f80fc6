using HillRoute.Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>
/// Gives the window the game's icon: the PNG sizes under assets/icons, all handed over so the window manager and
/// the task bar each pick the size they draw. A missing or unreadable picture is logged and left out; the window
/// keeps the system's default icon when none loads.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static void Apply(string assets, EngineLog log)
    {
        var images = stackalloc Image[Sizes.Length];
        int count = 0;
        foreach (int size in Sizes)
        {
            var path = Path.Combine(assets, "icons", $"hillroute-{size}.png");
            if (!File.Exists(path))
            {
                log.Warning($"Window icon: {path} is missing.");
                continue;
            }
            var image = LoadImage(path);
            if (image.Data == null)
            {
                log.Warning($"Window icon: {path} could not be read.");
                continue;
            }
            // The window system takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }
        if (count > 0) SetWindowIcons(images, count);
        for (int i = 0; i < count; i++) UnloadImage(images[i]);
    }
}
