using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// Opening addresses for the player: only web pages (http and https) are handed to the system's opener. A
/// store address ("market://details?id=...") stands for its web page when the settings name one; anything
/// else (other schemes, local files, text that is no address) is refused with a log line, because on a
/// desktop the opener would fail on it or open a local file.
/// </summary>
public static class Links
{
    public const string StorePrefix = "market://details?id=";

    /// <summary>The web page an address opens, or why it opens none.</summary>
    public static bool TryWebAddress(string? address, string storeWebPagePrefix, out string web, out string? why)
    {
        web = "";
        why = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            why = "no address is set";
            return false;
        }
        string candidate = address.Trim();
        if (candidate.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase))
        {
            string id = candidate[StorePrefix.Length..];
            if (id.Length == 0 || id.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')))
            {
                why = "the store address names no application";
                return false;
            }
            if (!IsWeb(storeWebPagePrefix))
            {
                why = "no web page stands for store addresses on this system";
                return false;
            }
            candidate = storeWebPagePrefix + id;
        }
        if (!IsWeb(candidate))
        {
            why = "only http and https addresses are opened";
            return false;
        }
        web = candidate;
        return true;
    }

    /// <summary>An absolute http or https address without spaces or control characters.</summary>
    public static bool IsWeb(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Opens <paramref name="address"/> when it is (or stands for) a web page; <paramref name="what"/> names it in the log.</summary>
    public static bool Open(string? address, string what)
    {
        string prefix = ServiceSettings.Current?.StoreWebPagePrefix ?? "";
        if (!TryWebAddress(address, prefix, out string web, out string? why))
        {
            Log.Warning($"{what}: {Clean(address)} is not opened: {why}");
            return false;
        }
        var opener = PlatformServices.Opener;
        if (opener == null)
        {
            Log.Warning($"{what}: there is nothing to open {web} with here");
            return false;
        }
        if (!opener.Open(web))
        {
            Log.Warning($"{what}: {web} could not be opened");
            return false;
        }
        Log.Info($"{what}: opened {web}");
        return true;
    }

    private static string Clean(string? s) => "\"" + AnalyticsManager.CleanSender(s) + "\"";
}
