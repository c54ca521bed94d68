using Ragline.Platform;

namespace Ragline.Tests.Platform;

[Collection(ProcessLogCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly List<string> lines = new();

    public LogTests()
    {
        Log.ToStandardError = false;
        Log.Written += lines.Add;
    }

    public void Dispose()
    {
        Log.Written -= lines.Add;
        Log.CloseFile();
        Log.ToStandardError = true;
    }

    [Fact]
    public void AFullDiskDropsTheLogFileWithOneLineAndTheGameGoesOn()
    {
        if (!File.Exists("/dev/full")) return;
        // every write to this device fails with "No space left on device"
        Log.OpenFile("/dev/full");

        Log.Info("first");
        Log.Error("the crash handler's line, written after the failure");
        Log.Info("third");

        Assert.Null(Log.FilePath);
        var failure = Assert.Single(lines, l => l.Contains("could not be written"));
        Assert.Contains("/dev/full", failure);
        Assert.Equal(4, lines.Count); // every line still reaches its listeners
    }
}
