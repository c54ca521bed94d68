/*
 * Checks where DataFolder puts the game's files: the default for each platform, and the override
 * that takes its place. The first test passes in the platform, the environment lookup and the home
 * folder, so a platform's rule can be checked on any machine. The second uses the real ones, so of
 * the default path it can only name the last part.
 */
using System.Runtime.InteropServices;
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class PreferenceFolderTests
{
    [Theory]
    [InlineData("linux", "XDG_DATA_HOME", "/data/xdg", "/data/xdg/Ragline")]
    [InlineData("linux", "XDG_DATA_HOME", "relative/xdg", "/home/p/.local/share/Ragline")]
    [InlineData("linux", "XDG_DATA_HOME", "", "/home/p/.local/share/Ragline")]
    [InlineData("linux", null, null, "/home/p/.local/share/Ragline")]
    [InlineData("windows", "APPDATA", "/users/p/roaming", "/users/p/roaming/Ragline")]
    [InlineData("windows", null, null, "/home/p/AppData/Roaming/Ragline")]
    [InlineData("osx", "XDG_DATA_HOME", "/data/xdg", "/home/p/Library/Application Support/Ragline")]
    public void DefaultFolderFollowsThePlatformsConvention(string os, string? variable, string? value, string expected)
    {
        var platform = os switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };
        // Answers for the row's one variable and gives null for others. A relative or empty
        // XDG_DATA_HOME must count as if it were not set.
        string? Env(string name) => name == variable ? value : null;
        string expectedHere = expected.Replace('/', Path.DirectorySeparatorChar);
        string home = "/home/p".Replace('/', Path.DirectorySeparatorChar);

        // The value from Env keeps its forward slashes when the test runs on Windows, so the
        // result is brought to the host's separator as well.
        string actual = DataFolder.Default(platform, Env, home).Replace('/', Path.DirectorySeparatorChar);

        Assert.Equal(expectedHere, actual);
    }

    [Fact]
    public void OverrideWinsAndIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir"));
        Assert.Equal(DataFolder.Default(), DataFolder.Resolve(null));
        // Blank text counts as no override, not as a folder named by spaces.
        Assert.Equal(DataFolder.Default(), DataFolder.Resolve("  "));
        Assert.EndsWith("Ragline", DataFolder.Default());
    }
}
