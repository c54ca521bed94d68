using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The remote-configuration stand-in: a fetch reads a JSON file (<see cref="RemoteConfigFile"/>) on a worker
/// thread. A missing, unreadable or malformed file is a failed fetch with reason error; a fetch sooner than
/// the throttle interval after the last one that asked the "server" fails with reason throttled; a read that
/// takes longer than the timeout is cancelled. Values fetched become readable only after <see cref="Activate"/>.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfig
{
    private readonly object gate = new();
    private readonly Func<DateTime> utcNow;
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private DateTime? lastAsked;
    private DateTime? lastSuccess;
    private int inFlight;
    private RemoteFetchInfo info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue);

    public FileRemoteConfig(string path, TimeSpan throttleInterval, TimeSpan timeout, Func<DateTime>? utcNow = null)
    {
        Path = path;
        ThrottleInterval = throttleInterval;
        Timeout = timeout;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }
    public TimeSpan ThrottleInterval { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Replaces how the file is read (tests: a read that hangs or fails in a chosen way).</summary>
    public Func<string, CancellationToken, byte[]> ReadFile { get; set; } = ReadRegularFile;

    public RemoteFetchInfo Info
    {
        get { lock (gate) return info; }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = utcNow();
        lock (gate)
        {
            if (lastSuccess is DateTime ok && cacheExpiration > TimeSpan.Zero && now - ok < cacheExpiration)
            {
                info = new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue);
                return Task.CompletedTask;
            }
            if (lastAsked is DateTime asked && now - asked < ThrottleInterval)
            {
                info = new RemoteFetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, asked + ThrottleInterval);
                return Task.FromException(new RemoteConfigException("fetches are throttled until " + (asked + ThrottleInterval).ToString("u")));
            }
            lastAsked = now;
            inFlight++;
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        var cancel = new CancellationTokenSource(Timeout);
        var read = Task.Run(() => ReadFile(Path, cancel.Token), cancel.Token);
        return FinishAsync(read, cancel);
    }

    private async Task FinishAsync(Task<byte[]> read, CancellationTokenSource cancel)
    {
        Dictionary<string, string>? values = null;
        Exception? failure = null;
        bool cancelled = false;
        try
        {
            // a read stuck in the system (a FIFO, a hung disk) cannot be interrupted: stop waiting for it instead
            var bytes = await read.WaitAsync(cancel.Token).ConfigureAwait(false);
            values = RemoteConfigFile.Parse(bytes);
        }
        catch (OperationCanceledException)
        {
            cancelled = true;
        }
        catch (Exception e)
        {
            // whatever went wrong, the fetch ends as failed: one that threw past here stayed pending for the run
            failure = e is FileNotFoundException or DirectoryNotFoundException
                ? new RemoteConfigException("there is no remote configuration at " + Path) { IsMissing = true }
                : new RemoteConfigException("the remote configuration " + Path + " cannot be used: " + e.Message, e);
        }
        finally
        {
            cancel.Dispose();
        }
        lock (gate)
        {
            inFlight--;
            var status = values != null ? LastFetchStatus.Success : LastFetchStatus.Failure;
            if (values != null)
            {
                fetched = values;
                lastSuccess = utcNow();
            }
            // another fetch still on its way keeps the status pending, as the service reports it
            info = new RemoteFetchInfo(inFlight > 0 ? LastFetchStatus.Pending : status,
                values != null ? FetchFailureReason.Invalid : FetchFailureReason.Error, DateTime.MinValue);
        }
        if (cancelled) throw new TaskCanceledException("the remote configuration was not read within " + Timeout.TotalSeconds + " s");
        if (failure != null) throw failure;
    }

    public bool Activate()
    {
        lock (gate)
        {
            if (fetched == null) return false;
            active = fetched;
            fetched = null;
            return true;
        }
    }

    public RemoteValue GetValue(string key)
    {
        lock (gate)
            return active.TryGetValue(key, out var text) ? new RemoteValue(RemoteValueSource.Remote, text) : RemoteValue.Absent;
    }

    /// <summary>Reads a regular file of at most <see cref="RemoteConfigFile.MaxBytes"/> bytes (one more is read, to tell a file that is too large).</summary>
    public static byte[] ReadRegularFile(string path, CancellationToken cancel)
    {
        if (Directory.Exists(path)) throw new IOException(path + " is a folder");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var data = new byte[RemoteConfigFile.MaxBytes + 1];
        int total = 0;
        while (total < data.Length)
        {
            cancel.ThrowIfCancellationRequested();
            int n = fs.Read(data, total, data.Length - total);
            if (n == 0) break;
            total += n;
        }
        return data.AsSpan(0, total).ToArray();
    }
}

/// <summary>A fetch of the remote configuration that failed; its message says why.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message) : base(message) { }
    public RemoteConfigException(string message, Exception inner) : base(message, inner) { }

    /// <summary>There is simply no configuration file: the usual case, not a fault.</summary>
    public bool IsMissing { get; init; }
}
