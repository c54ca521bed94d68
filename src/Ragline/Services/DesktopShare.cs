using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// Sharing on a desktop, which has no share sheet: the picture stays where it was written, its place is shown
/// to the player, and the subject, the text and the picture's place go to the clipboard, ready to paste
/// into a message or a post.
/// </summary>
public sealed class DesktopShare : IShareFacility
{
    public string? Share(string filePath, string subject, string text)
    {
        string clip = string.IsNullOrEmpty(text) ? subject + "\n" + filePath : subject + "\n" + text + "\n" + filePath;
        var clipboard = PlatformServices.Clipboard;
        if (clipboard != null)
        {
            clipboard.SetText(clip);
            Log.Info("share: " + filePath + " and the share text are on the clipboard");
            return Texts.Format("Screenshot saved to {0}\nIt is on the clipboard with the share text.", filePath);
        }
        Log.Info("share: " + filePath + " written (no clipboard here)");
        return Texts.Format("Screenshot saved to {0}", filePath);
    }
}
