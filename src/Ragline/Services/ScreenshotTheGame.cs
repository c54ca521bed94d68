using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// A developer's tool: F12 saves what the window shows to the data folder's screenshots folder as "image"
/// and a number, ".png". Numbers go on from the highest one already there, so a new run never writes over
/// an earlier run's pictures. (F12, because the space key jumps.) PNG rather than JPEG: the pictures are
/// what developers compare frame against frame and read pixel by pixel (thin stickman lines, one-pixel rims),
/// which JPEG's lossy blocks would blur and shift; and the game writes PNG with code of its own, where JPEG
/// would need an encoder it otherwise has no use for.
/// </summary>
public sealed class ScreenshotTheGame : Component
{
    public const string Extension = ".png";
    public const Key ShotKey = Key.F12;

    /// <summary>Number of the next screenshot file.</summary>
    public int count;

    /// <summary>Where the pictures go; the settings' folder when empty.</summary>
    public string folder = "";

    protected internal override void Awake()
    {
        if (folder.Length == 0 && ServiceSettings.Current is { } s) folder = s.ScreenshotFolder;
    }

    protected internal override void Update()
    {
        if (Engine.Input.WasKeyPressed(ShotKey)) Screenshot();
    }

    /// <summary>Saves the screen at the end of this frame, when it has been drawn.</summary>
    public void Screenshot()
    {
        if (folder.Length == 0)
        {
            Log.Warning("screenshot: no folder is set");
            return;
        }
        count = ScreenFiles.NextFreeNumber(folder, count, Extension);
        string path = Path.Combine(folder, ScreenFiles.NameOf(count, Extension));
        count++;
        Log.Info("screenshot: " + path);
        StartSequence(Save(path));
    }

    private IEnumerator<Wait> Save(string path)
    {
        yield return Wait.EndOfFrame;
        var image = PlatformServices.Capture?.Capture();
        if (image == null)
        {
            Log.Warning("screenshot: the screen cannot be captured here");
            yield break;
        }
        try
        {
            ScreenFiles.WritePng(path, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot: {path} could not be written ({e.Message})");
        }
    }
}
