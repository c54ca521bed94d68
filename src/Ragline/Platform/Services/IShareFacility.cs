namespace Ragline.Platform.Services;

/// <summary>The system's way of sharing one file with a subject and a text.</summary>
public interface IShareFacility
{
    /// <summary>Shares the file; returns what the player should be told (null for nothing).</summary>
    string? Share(string filePath, string subject, string text);
}

/// <summary>The system's clipboard for text.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Hands an address to the system's opener (the browser for a web page).</summary>
public interface IAddressOpener
{
    /// <summary>False when the opener could not be started.</summary>
    bool Open(string address);
}
