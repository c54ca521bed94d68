namespace Ragline.Platform;

/// <summary>
/// The last lines the log wrote, kept in memory for a crash report: the log file itself may be unwritable, or
/// shared with an earlier run, so the report does not read it back. Lines come from any thread.
/// </summary>
public sealed class LogTail : IDisposable
{
    private readonly string[] lines;
    private readonly object gate = new();
    private int next;
    private int count;

    public LogTail(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        lines = new string[capacity];
        Log.Written += Add;
    }

    public void Dispose() => Log.Written -= Add;

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (gate)
        {
            var copy = new string[count];
            int first = (next - count + lines.Length) % lines.Length;
            for (int i = 0; i < count; i++) copy[i] = lines[(first + i) % lines.Length];
            return copy;
        }
    }

    private void Add(string line)
    {
        lock (gate)
        {
            lines[next] = line;
            next = (next + 1) % lines.Length;
            if (count < lines.Length) count++;
        }
    }
}
