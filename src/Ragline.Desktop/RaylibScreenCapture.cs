using Ragline.Platform.Services;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>The window's picture as drawn this frame (read before the buffers are swapped), and the system clipboard.</summary>
internal sealed class RaylibScreenCapture : IScreenCapture, IClipboard
{
    public unsafe ScreenImage? Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            return new ScreenImage(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
