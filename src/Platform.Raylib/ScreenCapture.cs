namespace Korvane.Platform.Raylib;

/// <summary>
/// Writes what the window shows to a PNG. It reads the frame being drawn, so the window takes it
/// after the frame's drawing and before the buffers swap. Alpha is dropped: the back buffer's
/// alpha is whatever the blending left, which says nothing about what a player sees.
/// </summary>
internal static class ScreenCapture
{
    public static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException(full, e.Message, e);
        }

        // Shapes and text wait in raylib's batch until the frame ends; flush them so they are in the picture.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            if (!Raylib_cs.Raylib.ExportImage(image, full))
            {
                throw new ScreenshotException(full, Directory.Exists(full) ? "a folder has that name" : "the file cannot be made there");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
