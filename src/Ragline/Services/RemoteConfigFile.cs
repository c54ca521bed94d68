using System.Text;
using System.Text.Json;

namespace Ragline.Services;

/// <summary>
/// The remote configuration's file format: one JSON object whose members are the keys, e.g.
/// <c>{"game_time_show_ad": 90}</c>. Numbers keep their written text, strings their value, true and false
/// their names; anything else is kept as its JSON text, so reading it as a number fails cleanly later.
/// </summary>
public static class RemoteConfigFile
{
    /// <summary>A configuration is a handful of values; a larger file is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The keys and values of a file's text; a <see cref="FormatException"/> says what is wrong with it.</summary>
    public static Dictionary<string, string> Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) throw new FormatException($"it is larger than {MaxBytes} bytes");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("it is not JSON (" + FirstLine(e.Message) + ")");
        }
        using (doc)
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var v = member.Value;
                values[member.Name] = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString() ?? "",
                    JsonValueKind.Number => v.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => v.GetRawText(),
                };
            }
            return values;
        }
        catch (InvalidOperationException e)
        {
            // the reader checks the bytes of names and strings only when they are turned into text
            throw new FormatException("it is not UTF-8 text (" + FirstLine(e.Message) + ")");
        }
    }

    public static Dictionary<string, string> Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
