using Ragline.Platform;

namespace Ragline.Tests;

/// <summary>
/// The game's log lines while a test runs, kept off standard error. Lines may come from the game's worker
/// threads too, so they are added under a lock; <see cref="Warnings"/> holds the warnings alone.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();

    public List<string> Warnings { get; } = new();

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.Written += Add;
    }

    /// <summary>A copy of every line so far.</summary>
    public List<string> Lines()
    {
        lock (lines) return new List<string>(lines);
    }

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            if (line.Contains(" warning: ", StringComparison.Ordinal)) Warnings.Add(line);
        }
    }

    public void Dispose()
    {
        Log.Written -= Add;
        Log.ToStandardError = true;
    }
}
