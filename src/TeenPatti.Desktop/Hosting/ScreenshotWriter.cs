/*
 * Copies the drawn frame from the back buffer into a temporary texture that encodes it, so call it
 * after drawing and before presenting.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Saves what the back buffer holds as an opaque PNG.</summary>
public static class ScreenshotWriter
{
    public static void Save(GraphicsDevice device, string file)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // Alpha left over from blending would otherwise show as transparency in the PNG.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        string temp = file + ".tmp";
        using (var stream = File.Create(temp)) texture.SaveAsPng(stream, w, h);
        // The stream is closed by now; a write that fails earlier leaves any existing picture
        // untouched.
        File.Move(temp, file, overwrite: true);
    }
}
