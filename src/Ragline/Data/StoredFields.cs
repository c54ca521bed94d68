using System.Globalization;

namespace Ragline.Data;

/// <summary>
/// Reads and writes the colon-joined integer records kept in the preference store ("2019:3:5:2",
/// "5:3:2019", "3:-1:2"). The game only ever writes well-formed records, but the file can be edited or
/// damaged by hand, so every read here fails softly and lets the caller fall back to its default.
/// </summary>
public static class StoredFields
{
    /// <summary>
    /// Parses every ":"-separated field of <paramref name="text"/> as a decimal integer; null when any
    /// field is empty or not a number.
    /// </summary>
    public static int[]? ParseAll(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(':');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryParseInt(parts[i], out result[i])) return null;
        return result;
    }

    /// <summary>Parses a record that must have exactly <paramref name="count"/> integer fields.</summary>
    public static int[]? Parse(string? text, int count)
    {
        var fields = ParseAll(text);
        return fields != null && fields.Length == count ? fields : null;
    }

    /// <summary>The calendar date (midnight) of a year, month and day, or null when they name no date.</summary>
    public static DateTime? ToDate(int year, int month, int day)
    {
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1) return null;
        if (day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day);
    }

    /// <summary>Joins integers with ":" in plain invariant decimal, the only way records are written.</summary>
    public static string Join(params int[] fields)
    {
        var parts = new string[fields.Length];
        for (int i = 0; i < fields.Length; i++) parts[i] = fields[i].ToString(CultureInfo.InvariantCulture);
        return string.Join(':', parts);
    }

    private static bool TryParseInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
