/*
 * Checks what the sharing, link, social, screenshot and cross-promotion components hand to the
 * platform, with FakeScreen recording it in place of a window, a share dialog and a browser.
 * ShareAndSocialTests builds a bare engine, and its constructor points the static PlatformServices
 * and ServiceSettings.Current at the recorder and a temporary folder before a test adds
 * components. Pictures are taken while a frame runs, so the tests request one, run a frame and
 * only then look at the result. The last two classes reach the same services through the game's
 * own screens, and set the statics before they build a MatchFixture.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>A window stand-in: a picture that changes with every frame drawn, and recorders for what the services hand on.</summary>
internal sealed class FakeScreen : IScreenCapture, IShareFacility, IAddressOpener
{
    /// <summary>
    /// Raised by the engine's Draw callback where a test class hooks it up; otherwise it stays 0
    /// and the pictures have no red.
    /// </summary>
    public int FramesDrawn;
    /// <summary>
    /// Starts at -1, so that no capture at all differs from a capture before the first frame.
    /// </summary>
    public int CapturedAtFrame = -1;
    public readonly List<(string Path, string Subject, string Text)> Shares = new();
    public readonly List<string> Opened = new();

    public ScreenImage? Capture()
    {
        CapturedAtFrame = FramesDrawn;
        // 3 x 2 pixels whose red channel is the number of frames drawn
        var rgb = new byte[3 * 2 * 3];
        // Green holds the pixel's offset in the array, 0, 3, 6 and so on up to 15, so pixels that
        // change places are noticed. Red is cut to a byte, and the tests cast the frame count in
        // the same way before comparing.
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = (byte)FramesDrawn; rgb[i + 1] = (byte)i; rgb[i + 2] = 200; }
        return new ScreenImage(3, 2, rgb);
    }

    /// <summary>
    /// The returned text is what the share notice is expected to show, and its number tells one
    /// share from the next.
    /// </summary>
    public string? Share(string filePath, string subject, string text)
    {
        Shares.Add((filePath, subject, text));
        return "shared " + Shares.Count;
    }

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

public sealed class ShareAndSocialTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-share-").FullName;
    private readonly Engine engine = new(2);
    private readonly FakeScreen screen = new();
    private readonly List<string> log = new();

    public ShareAndSocialTests()
    {
        Log.ToStandardError = false;
        // Log is static and outlives the test, so Dispose has to take this handler off again.
        // Removing log.Add works because two delegates for the same list and method are equal.
        Log.Written += log.Add;
        // Neither tmp nor the Ragline folder in it exists yet, so creating them is left to the
        // code under test.
        ServiceSettings.Current = ServiceSettings.ForDataFolder(dir) with { TempFolder = Path.Combine(dir, "tmp", "Ragline") };
        PlatformServices.Capture = screen;
        PlatformServices.Share = screen;
        PlatformServices.Opener = screen;
        // Counts drawn frames, which lets a picture's red channel tell when it was captured.
        engine.Draw = () => screen.FramesDrawn++;
    }

    public void Dispose()
    {
        Log.Written -= log.Add;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The component is attached first and its object joins the active scene afterwards; without
    /// that second step the engine's frames would not reach it.
    /// </summary>
    private T Add<T>(string name = "Services") where T : Component, new()
    {
        var c = new SceneObject(name).AddComponent<T>();
        engine.ActiveScene.Add(c.Owner);
        return c;
    }

    /// <summary>Width, height and RGB pixels of a PNG written by the game (one IDAT, rows without filters).</summary>
    private static (int W, int H, byte[] Rgb) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            // A PNG chunk starts with its data length in big-endian order, followed by four ASCII
            // letters for its type.
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            // Bit depth 8 and colour type 2 mean three bytes a pixel without alpha. The row
            // arithmetic below holds only for that format.
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); Assert.Equal(8, data[8]); Assert.Equal(2, data[9]); }
            if (type == "IDAT") idat.Write(data);
            // Length, type and checksum take 12 bytes beside the data. An IHDR with 13 bytes of
            // data thus moves the position from 8 to 33.
            at += 12 + len;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            // Each row is led by a filter byte, so rows lie w * 3 + 1 bytes apart: at width 3 the
            // second row starts at 10 and its pixels at 11. Filter 0 means the bytes are the plain
            // pixels and can be copied as they are.
            Assert.Equal(0, rows[y * (w * 3 + 1)]);
            Array.Copy(rows, y * (w * 3 + 1) + 1, rgb, y * w * 3, w * 3);
        }
        return (w, h, rgb);
    }

    [Fact]
    public void ShareCapturesTheDrawnFrameIntoOneFileThatEachShareReplaces()
    {
        var share = Add<ShareManager>();
        var notice = new SceneObject("Notice", share.Owner).AddComponent<Label>();
        share.lbNotice = notice;
        engine.RunFrame(1f / 60f);

        // A capture made inside this call would record the count from before the next draw, and
        // the comparison after the frame would fail.
        share.Share();
        engine.RunFrame(1f / 60f);
        // captured after this frame was drawn, not before
        Assert.Equal(screen.FramesDrawn, screen.CapturedAtFrame);
        string path = Path.Combine(dir, "tmp", "Ragline", "shared img.png");
        Assert.Equal((path, "I'm playing this awesome game!", ServiceSettings.DefaultStoreUrl), screen.Shares.Single());
        var first = ReadPng(path);
        Assert.Equal((3, 2), (first.W, first.H));
        Assert.Equal((byte)screen.FramesDrawn, first.Rgb[0]);
        Assert.Equal(new byte[] { (byte)screen.FramesDrawn, 3, 200 }, first.Rgb[3..6]);
        Assert.True(notice.Owner.ActiveSelf);
        Assert.Equal("shared 1", notice.Text);

        // Further frames change the red value, so the first picture left in place could not pass
        // for the second.
        engine.RunFrames(10);
        share.Share();
        engine.RunFrame(1f / 60f);
        Assert.Equal(2, screen.Shares.Count);
        Assert.Equal(path, screen.Shares[1].Path);
        Assert.Equal((byte)screen.FramesDrawn, ReadPng(path).Rgb[0]);
        // A single file shows that the second share took the first one's place and that no
        // temporary file stayed behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        // The wait is a little longer than the notice's time, counted from the second share.
        engine.RunSeconds(ShareManager.NoticeSeconds + 0.1f);
        Assert.False(notice.Owner.ActiveSelf);
    }

    [Fact]
    public void WithoutAWindowNothingIsCapturedOrShared()
    {
        // Overrides the recorder set by the constructor, before the component exists.
        PlatformServices.Capture = null;
        var share = Add<ShareManager>();
        share.Share();
        engine.RunFrame(1f / 60f);
        Assert.Empty(screen.Shares);
        Assert.Contains(log, l => l.Contains("cannot be captured", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkPlacedAtTheSharedFileIsReplacedNotFollowed()
    {
        var share = Add<ShareManager>();
        // Asking for the folder ahead of the share creates it, so the link can be planted at the
        // very path the picture will take.
        string folder = ScreenFiles.PrivateTempFolder(ServiceSettings.Current!.TempFolder);
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(folder, ShareManager.SharedFileName), victim);
        share.Share();
        engine.RunFrame(1f / 60f);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so together with the untouched victim this
        // shows that the link itself gave way to the picture.
        Assert.Null(new FileInfo(Path.Combine(folder, ShareManager.SharedFileName)).LinkTarget);
    }

    // what may already sit at the game's temporary folder's name, made by someone else or earlier
    public static TheoryData<string, bool> TempFolderPlaces => new()
    {
        // root can write anywhere, so a folder of another user's passed a check that only tried to write
        { "another user's 0755 folder", false },
        { "a link to a folder of ours", false },
        { "our own folder left open to all", true },
    };

    /// <summary>
    /// The flag says whether the wanted folder may be used. A folder of another owner or a link
    /// must be passed over for a different folder, while the user's own open folder is kept and its
    /// permissions are narrowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(TempFolderPlaces))]
    public void TheSharedPictureGoesOnlyIntoAPrivateFolderOfThisUsers(string what, bool used)
    {
        if (!OperatingSystem.IsLinux()) return;
        string wanted = ServiceSettings.Current!.TempFolder;
        // Only the parent is made here; each case below puts its own thing at the last name of the
        // path.
        Directory.CreateDirectory(Path.GetDirectoryName(wanted)!);
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
        switch (what)
        {
            case "another user's 0755 folder":
                if (Environment.UserName != "root") return; // only root can make a folder for someone else
                Directory.CreateDirectory(wanted);
                // The three groups of bits are owner, group and others: 0755, which lets others
                // list and enter the folder but not write to it.
                File.SetUnixFileMode(wanted, (UnixFileMode)0b111_101_101);
                // Numeric ids let chown work without looking up an account by name.
                using (var chown = System.Diagnostics.Process.Start("chown", new[] { "65534:65534", wanted })) chown.WaitForExit();
                // the name the picture's temporary file once had, planted
                File.CreateSymbolicLink(Path.Combine(wanted, "." + ShareManager.SharedFileName + "." + Environment.ProcessId + ".tmp"), victim);
                break;
            case "a link to a folder of ours":
                Directory.CreateSymbolicLink(wanted, Path.Combine(dir, "elsewhere"));
                break;
            default:
                Directory.CreateDirectory(wanted);
                File.SetUnixFileMode(wanted, (UnixFileMode)0b111_111_111);
                break;
        }

        string folder = ScreenFiles.PrivateTempFolder(wanted);
        ScreenFiles.WritePng(Path.Combine(folder, ShareManager.SharedFileName), new ScreenImage(2, 2, new byte[12]));

        Assert.Equal(used, folder == wanted);
        // The mask 0x1FF keeps the nine permission bits and leaves out special ones such as the
        // sticky bit.
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder) & (UnixFileMode)0x1FF);
        Assert.True(FileKind.IsOwnFolder(folder, out _), folder);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The picture must have landed neither behind the link nor loose in the test's own folder.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "elsewhere")).Concat(Directory.GetFiles(dir, "*.png")));
    }

    [Theory]
    [InlineData("https://ragline.example/page?x=1", "", "https://ragline.example/page?x=1")]
    [InlineData("http://host.example", "", "http://host.example")]
    [InlineData("market://details?id=org.ragline.game", "https://store.example/app/", "https://store.example/app/org.ragline.game")]
    [InlineData("market://details?id=org.ragline.game", "", null)]
    [InlineData("market://details?id=a&b=c", "https://store.example/app/", null)]
    [InlineData("market://details?id=x", "file:///tmp/", null)]
    [InlineData("file:///etc/passwd", "", null)]
    [InlineData("/etc/passwd", "", null)]
    [InlineData("javascript:alert(1)", "", null)]
    [InlineData("--help", "", null)]
    [InlineData("https://a b.example", "", null)]
    [InlineData("https://", "", null)]
    [InlineData("https://ok.example/\n--evil", "", null)]
    [InlineData("", "", null)]
    public void OnlyWebAddressesAreOpenedAndStoreAddressesStandForTheirPage(string address, string storePage, string? opened)
    {
        // The web address is compared only on success; on refusal it is the reason that must be
        // filled in.
        bool ok = Links.TryWebAddress(address, storePage, out string web, out string? why);
        Assert.Equal(opened != null, ok);
        if (ok) Assert.Equal(opened, web);
        else Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void TheOpenerGetsTheAddressAsOneArgumentAndNoShell()
    {
        // Full of characters a shell would act on, such as $(id), backquotes and a semicolon. They
        // have to arrive unchanged inside one argument.
        const string address = "https://ragline.example/?a=$(id)&b=`id`;c&d='x'";
        Assert.True(Links.IsWeb(address));
        var linux = SystemAddressOpener.StartInfoFor(address, OSPlatform.Linux);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal(new[] { address }, linux.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the string form
        // has to stay empty.
        Assert.Equal("", linux.Arguments);
        var mac = SystemAddressOpener.StartInfoFor(address, OSPlatform.OSX);
        Assert.Equal("open", mac.FileName);
        Assert.Equal(new[] { address }, mac.ArgumentList);
        var windows = SystemAddressOpener.StartInfoFor(address, OSPlatform.Windows);
        // On Windows the address itself is the file name, and UseShellExecute lets the system
        // choose the program registered for it.
        Assert.Equal((address, true), (windows.FileName, windows.UseShellExecute));

        var started = new List<ProcessStartInfo>();
        // The replaced Start only records its argument, so no browser opens, and the fixed Os
        // gives the same result on each platform.
        var opener = new SystemAddressOpener { Os = OSPlatform.Linux, Start = i => { started.Add(i); return true; } };
        Assert.True(opener.Open(address));
        Assert.Equal(new[] { address }, started.Single().ArgumentList);
    }

    [Fact]
    public void RateOpensTheStorePageOnlyWhenThereIsOneAndCrossPromotionReportsItsTap()
    {
        var share = Add<ShareManager>();
        Assert.False(share.CanRate);
        // Called although CanRate is false: the call must end in a log line and not in an opened
        // address.
        share.Rate();
        Assert.Empty(screen.Opened);
        Assert.Contains(log, l => l.Contains("rate: \"market://details?id=org.ragline.game\" is not opened", StringComparison.Ordinal));

        // The settings change while the component already lives, so CanRate and Rate have to look
        // at the current settings and not at a copy taken at the start.
        ServiceSettings.Current = ServiceSettings.Current! with { StoreWebPagePrefix = "https://store.example/app/" };
        Assert.True(share.CanRate);
        share.Rate();
        Assert.Equal(new[] { "https://store.example/app/org.ragline.game" }, screen.Opened);

        using var analytics = new AnalyticsFixture();
        var manager = Add<AnalyticsManager>("Analytics");
        manager.sdk = analytics.Sdk;
        var promo = Add<CrossPromotion>("Icon");
        promo.AndroidLink = "file:///home";
        promo.ClickIcon();
        promo.AndroidLink = "https://other.example/game";
        promo.ClickIcon();
        Assert.Equal("https://other.example/game", screen.Opened[^1]);
        // These are the store page and the second tap's page. The file address was not opened, yet
        // its tap is among the two events counted next.
        Assert.Equal(2, screen.Opened.Count);
        Assert.Equal(2, analytics.Events().Count(e => e.Name == "player_click_crosspromotion"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // the slow motion at a wave's end
    [InlineData(0f)]   // a paused game
    public void TheSocialScreenPausesTheGameAndHandsBackTheScaleItFound(float scale)
    {
        var sdk = new LocalSocial();
        PlatformServices.Social = sdk;
        Add<SocialManager>();
        engine.RunFrame(1f / 60f);
        Assert.Equal((1, 1), (sdk.InitCalls, sdk.Activations));
        engine.Time.TimeScale = scale;
        sdk.CoverGame(true);
        Assert.Equal(0f, engine.Time.TimeScale);
        // Covering twice must not store the scale of 0 set by the first cover as the one to
        // restore: 0.5 goes to 0, stays at 0 and comes back as 0.5.
        sdk.CoverGame(true);
        sdk.CoverGame(false);
        Assert.Equal(scale, engine.Time.TimeScale);
    }

    [Fact]
    public void TheSocialServiceStartsOnceAndAFailedStartIsLogged()
    {
        var sdk = new LocalSocial();
        PlatformServices.Social = sdk;
        Add<SocialManager>();
        engine.RunFrame(1f / 60f);
        Add<SocialManager>();
        engine.RunFrame(1f / 60f);
        // The second manager finds the service already initialised and only activates it, which
        // gives one initialisation and two activations.
        Assert.Equal((1, 2), (sdk.InitCalls, sdk.Activations));

        // A fresh service is needed here, since the earlier one is initialised and would not be
        // started again.
        PlatformServices.Social = new LocalSocial(initialises: false);
        Add<SocialManager>();
        engine.RunFrame(1f / 60f);
        Assert.Contains(log, l => l.EndsWith("Failed to Initialize the social stand-in", StringComparison.Ordinal));
    }

    [Fact]
    public void F12ScreenshotsAreNumberedAndNeverOverwriteAnEarlierRun()
    {
        string folder = ServiceSettings.Current!.ScreenshotFolder;
        void Press()
        {
            engine.Input.BeginFrame();
            engine.Input.Tap(Key.F12);
            engine.RunFrame(1f / 60f);
        }
        var shots = Add<ScreenshotTheGame>();
        // the space key jumps: it takes no screenshot
        engine.Input.Tap(Key.Space);
        engine.RunFrame(1f / 60f);
        // The folder appears only with the first picture, so its absence proves that the space key
        // took none.
        Assert.False(Directory.Exists(folder));
        for (int i = 0; i < 3; i++) Press();
        Assert.Equal(new[] { "image0.png", "image1.png", "image2.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var firstRun = File.ReadAllBytes(Path.Combine(folder, "image0.png"));

        // a later run, with a gap left by a deleted picture and one renamed by hand
        engine.DestroyImmediate(shots.Owner);
        File.Delete(Path.Combine(folder, "image1.png"));
        File.WriteAllText(Path.Combine(folder, "image7 copy.png"), "");
        Add<ScreenshotTheGame>();
        Press();
        Press();
        // Numbering goes on after the highest picture, 2, so the new ones are 3 and 4. The gap at
        // 1 stays open, and the name "image7 copy.png" does not count as 7.
        Assert.Equal(new[] { "image0.png", "image2.png", "image3.png", "image4.png", "image7 copy.png" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal(firstRun, File.ReadAllBytes(Path.Combine(folder, "image0.png")));
        Assert.Equal((3, 2), (ReadPng(Path.Combine(folder, "image4.png")).W, ReadPng(Path.Combine(folder, "image4.png")).H));
    }
}

public sealed class CrossPromotionIconTests
{
    [Fact]
    public void TheMenuShowsTheIconOnlyWhenTheBuildNamesAnAddressAndATapOpensIt()
    {
        var screen = new FakeScreen();
        PlatformServices.Opener = screen;
        ServiceSettings.Current = ServiceSettings.ForDataFolder(Path.GetTempPath());
        // The first match is disposed before the settings change, so the second one builds its
        // menu from the new address.
        using (var plain = new Ragline.Tests.Game.MatchFixture())
            Assert.Null(plain.Engine.ActiveScene.Find("CrossPromotion"));

        ServiceSettings.Current = ServiceSettings.Current with { CrossPromotionUrl = "https://other.example/game" };
        using var m = new Ragline.Tests.Game.MatchFixture();
        var icon = m.Engine.ActiveScene.Find("CrossPromotion")!.GetComponent<Button>()!;
        icon.Click();
        Assert.Equal(new[] { "https://other.example/game" }, screen.Opened);
    }
}

public sealed class ResultScreenShareTests
{
    [Fact]
    public void TheResultScreensShareAndRateButtonsReachTheRealServices()
    {
        var screen = new FakeScreen();
        using var analytics = new AnalyticsFixture();
        // Set before the match is built, so that the screens find the store page and the analytics
        // service when they are made.
        ServiceSettings.Current = analytics.Settings with
        {
            TempFolder = Path.Combine(analytics.Dir, "tmp"),
            StoreWebPagePrefix = "https://store.example/app/",
        };
        PlatformServices.Capture = screen;
        PlatformServices.Share = screen;
        PlatformServices.Opener = screen;
        PlatformServices.Analytics = analytics.Sdk;
        using var m = new Ragline.Tests.Game.MatchFixture();
        m.StartFighting();
        m.Player.kills = 2;
        // The kills are set before the result screen opens, because its report takes them from the
        // player.
        m.Game.ingameUI!.ShowPostGame(0, true);
        m.Engine.RunFrame(Ragline.Tests.Game.MatchFixture.Frame);
        m.Click(Ragline.Content.HudScreens.ShareName);
        // The click only requests the picture; this frame captures and shares it.
        m.Engine.RunFrame(Ragline.Tests.Game.MatchFixture.Frame);
        Assert.Equal(Path.Combine(analytics.Dir, "tmp", ShareManager.SharedFileName), screen.Shares.Single().Path);
        Assert.True(File.Exists(screen.Shares[0].Path));
        m.Click(Ragline.Content.HudScreens.RateName);
        Assert.Equal(new[] { "https://store.example/app/org.ragline.game" }, screen.Opened);
        Assert.Single(analytics.Events(), e => e.Name == "player_share_game");
        // the result screen reports the match's kills
        Assert.Contains(("player_data", "enemies_killed=2"), analytics.Events());
    }
}
