namespace Ragline.Platform.Services;

/// <summary>
/// Values a server hands the game. A fetch brings them down without changing what is read; <see cref="Activate"/>
/// makes the fetched values the ones <see cref="GetValue"/> returns. <see cref="Info"/> describes the last fetch.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Starts a fetch; values cached for less than <paramref name="cacheExpiration"/> are used instead of asking again.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchInfo Info { get; }

    /// <summary>Makes the last fetched values current; false when there was nothing new to activate.</summary>
    bool Activate();

    RemoteValue GetValue(string key);
}

public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the last fetch failed; <see cref="Invalid"/> when it did not fail.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>The last fetch's status, failure reason and, when throttled, the UTC time until which fetches are refused.</summary>
public readonly record struct RemoteFetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

/// <summary>Where a value came from: the server, or nowhere (the key is not defined).</summary>
public enum RemoteValueSource { Remote, Static }

/// <summary>A configuration value as the service keeps it: its text, readable as a number when it is one.</summary>
public readonly record struct RemoteValue(RemoteValueSource Source, string Text)
{
    public static RemoteValue Absent => new(RemoteValueSource.Static, "");

    /// <summary>The value as a 64-bit integer; false when it is absent or not a whole number in range.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        return Source == RemoteValueSource.Remote
            && long.TryParse(Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
