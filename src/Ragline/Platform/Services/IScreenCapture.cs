namespace Ragline.Platform.Services;

/// <summary>Reads back what the window shows; only a host with a window has one.</summary>
public interface IScreenCapture
{
    /// <summary>The whole screen as drawn this frame, at its pixel size; null when it cannot be read.</summary>
    ScreenImage? Capture();
}

/// <summary>Pixels as 24-bit RGB, rows from the top, <see cref="Width"/> × 3 bytes each.</summary>
public sealed record ScreenImage(int Width, int Height, byte[] Rgb);
