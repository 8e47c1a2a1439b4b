using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>The canvas (not the window, whatever its size) as a PNG file.</summary>
internal static class Screenshot
{
    public static Image FromCanvas(RenderTexture2D canvas)
    {
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>Writes <paramref name="image"/> and lets go of it.</summary>
    public static void Save(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // raylib picks the format from the extension, and a reader must never see half a file:
            // write a .png beside the target, then rename it into place.
            var temp = Path.Combine(folder ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.png");
            if (!Raylib.ExportImage(image, temp)) throw new IOException($"the screenshot could not be written to {full}");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
