using Microsoft.Xna.Framework.Graphics;
using Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Rendering;

/// <summary>Saves what the window has drawn into its back buffer as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before the frame is presented.</summary>
    public static void Save(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // The back buffer's own alpha is meaningless on screen: the saved image is opaque, as shown.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var image = new Texture2D(device, width, height, mipmap: false, SurfaceFormat.Color);
        image.SetData(pixels);
        using var png = new MemoryStream();
        image.SaveAsPng(png, width, height);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(path, png.GetBuffer().AsSpan(0, (int)png.Length));
        Log.Info($"Screenshot saved to {path} ({width}x{height}).");
    }
}
