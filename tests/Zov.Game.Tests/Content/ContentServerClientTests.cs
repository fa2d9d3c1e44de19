/*
 * Tests the content client against a local test server: the reachability check, the digest list,
 * the download into the cache and the unpacking, and then LocalContentServer itself. Client work
 * is written as routines, which RoutineDriver runs to their end and which report through a holder
 * object passed in. A package is fetched to a .part file, checked against the md5 list, put in the
 * cache and later extracted from there, so the classes follow that path step by step. TestZip
 * builds the packages and digests they publish.
 */
using System.IO.Compression;
using System.Text;
using Zov.Game;

namespace Zov.Game.Tests.Content;

/// <summary>
/// Builds packages in memory, so that tests can give them entry names and sizes an ordinary zip
/// tool would not readily produce.
/// </summary>
public static class TestZip
{
    public static byte[] Build(params (string name, byte[] data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // ToArray, or the bytes would not form a complete zip. leaveOpen keeps the stream usable
        // after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Uses the same digest code as the client, so published lists match its spelling.
    /// Md5OfEmptyFileIsLowerCaseHex checks that spelling against a fixed value.
    /// </summary>
    public static string Md5(byte[] data) => Utilities.GetMd5(new MemoryStream(data));
}

public class ReachabilityTests : ContentTestBase
{
    /// <summary>
    /// Reachable takes both status 200 and a body of at most 6 characters. An empty body passes
    /// too, so an empty version string does not by itself mean the server was out of reach.
    /// </summary>
    [Theory]
    [InlineData(200, "1.0.0", true)]
    [InlineData(200, "123456", true)]   // exactly 6 characters
    [InlineData(200, "1234567", false)] // 7: an error page, not a version
    [InlineData(200, "", true)]
    [InlineData(404, "oops", false)]    // short error body: the status decides
    [InlineData(500, "1.0", false)]
    public void VersionFileDecidesReachability(int status, string body, bool reachable)
    {
        Server.SetServerFile("version.txt", body, status);
        var client = NewClient();
        var holder = new ResourceManager.AsyncResult();
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false, holder));
        Assert.Equal(reachable, client.IsCdnServerConnectable);
        Assert.Equal(reachable, holder.result);
        Assert.Equal(reachable ? body : "", client.NetworkVersion);
        Assert.Equal(reachable ? body : "", client.StoreVersion);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        // Hang takes the served name with its platform prefix, while SetServerFile is given the
        // bare name.
        Server.Hang(ContentServerClient.kPlatform + "_version.txt");
        var client = NewClient();
        var started = DateTime.UtcNow;
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false), maxSeconds: 5);
        Assert.False(client.IsCdnServerConnectable);
        // Tighter than the driver's limit of 5 seconds, so the check has to give up by its own
        // timeout.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3));
    }

    /// <summary>Runs a routine to its end; returns how many frames it waited and the longest stretch between two of them.</summary>
    private static (int frames, TimeSpan longestStep) CountFrames(System.Collections.IEnumerator routine)
    {
        // Nested routines run on a stack: a yielded routine is pushed and stepped first, and a
        // finished one is popped, neither costing a frame. Any other yield counts as one frame. A
        // routine yielding a nested one that yields null twice therefore counts 2.
        var stack = new Stack<System.Collections.IEnumerator>();
        stack.Push(routine);
        int frames = 0;
        var longest = TimeSpan.Zero;
        var step = System.Diagnostics.Stopwatch.StartNew();
        // The limit is looked at between steps. When it runs out, the stack still holds routines
        // and the assert after the loop fails.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (stack.Count > 0 && DateTime.UtcNow < end)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is System.Collections.IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            // Measured only when a frame is yielded, so a routine that finishes without waiting
            // returns 0 frames and a zero stretch.
            if (step.Elapsed > longest) longest = step.Elapsed;
            frames++;
            Thread.Sleep(1);
            // Restarted after the sleep, so the pause between frames is not counted as work done
            // inside one.
            step.Restart();
        }
        Assert.Empty(stack);
        return (frames, longest);
    }

    [Fact]
    public void AServerThatAnswersAtOnceCostsTheStartUpCheckNoFrameAndASlowOneDoesNotHoldTheFrame()
    {
        Server.SetServerFile("version.txt", "1.0.0");
        var client = NewClient();
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false));
        // Warm now: both reads come back within the quick wait at least once in a few tries
        // (a busy machine may delay one answer past it).
        var counts = Enumerable.Range(0, 5).Select(_ => CountFrames(client.CheckNetworkIsConnectable(false)).frames).ToList();
        // One run without a frame is enough. Asking it of all five would make the test depend on
        // the machine's load.
        Assert.Contains(0, counts);
        Assert.True(client.IsCdnServerConnectable);
        Assert.Equal("1.0.0", client.StoreVersion);

        Server.Hang(ContentServerClient.kPlatform + "_version.txt");
        var (frames, longest) = CountFrames(client.CheckNetworkIsConnectable(false));
        Assert.True(frames > 1, $"{frames} frames");
        // The routine may block for the quick wait before it yields; the extra 500 ms leave room
        // for a slow machine.
        Assert.True(longest < TimeSpan.FromMilliseconds(Utilities.kQuickAnswerMilliseconds + 500), $"a frame was held {longest.TotalMilliseconds} ms");
    }

    [Fact]
    public void ClosedPortIsNotReachable()
    {
        // Nothing is expected to listen on a free port, so this covers a refused connection,
        // unlike the hanging server above.
        Settings.BaseAddress = "http://127.0.0.1:" + LocalContentServer.FreePort();
        var client = NewClient();
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false));
        Assert.False(client.IsCdnServerConnectable);
        Assert.Equal("", client.NetworkVersion);
    }

    /// <summary>
    /// The steps share one client because its state is what is tested: nothing served gives a
    /// failure, then "2" is read, and a later 503 leaves both the flag and the version "2" in
    /// place.
    /// </summary>
    [Fact]
    public void LaterCheckRecoversButFailureNeverClearsSuccess()
    {
        var client = NewClient();
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false));
        Assert.False(client.IsCdnServerConnectable);

        Server.SetServerFile("version.txt", "2");
        RoutineDriver.Run(client.CheckNetworkIsConnectable(true));
        Assert.True(client.IsCdnServerConnectable);

        Server.SetServerFile("version.txt", "", 503);
        RoutineDriver.Run(client.CheckNetworkIsConnectable(true));
        Assert.True(client.IsCdnServerConnectable);
        Assert.Equal("2", client.NetworkVersion);
    }

    /// <summary>
    /// Plain http passes for the loopback hosts alone. An address without a scheme, an empty one
    /// and another scheme such as ftp are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/zov", true)]
    [InlineData("http://127.0.0.1:18130", true)]
    [InlineData("http://localhost:18130", true)]
    [InlineData("http://[::1]:18130", true)]
    [InlineData("http://cdn.example.com/zov", false)]
    [InlineData("ftp://cdn.example.com", false)]
    [InlineData("cdn.example.com", false)]
    [InlineData("", false)]
    public void BaseAddressMustBeHttpsOutsideLoopback(string address, bool allowed)
    {
        Assert.Equal(allowed, ContentServerSettings.IsAllowedBaseAddress(address, out _));
    }

    [Fact]
    public void PlainHttpRemoteAddressIsNeverRead()
    {
        Settings.BaseAddress = "http://cdn.example.com";
        var client = NewClient();
        // Reports a network, so the refusal must come from the address and not from a device that
        // is offline.
        client.DeviceHasNetwork = () => true;
        // Preset to true, so the check has to write false itself; a routine that returned early
        // without touching the holder would fail here.
        var holder = new ResourceManager.AsyncResult { result = true };
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false, holder));
        Assert.False(holder.result);
        Assert.False(client.IsCdnServerConnectable);
    }

    [Fact]
    public void NoDeviceNetworkMakesNoRead()
    {
        // An address that the address rule accepts, so the missing device network is what stops
        // the check.
        Settings.BaseAddress = "https://cdn.example.com";
        var client = NewClient();
        var asked = false;
        client.DeviceHasNetwork = () => { asked = true; return false; };
        RoutineDriver.Run(client.CheckNetworkIsConnectable(false), maxSeconds: 1);
        // Shows that the hook was really consulted; without this, a failed read would look the
        // same.
        Assert.True(asked);
        Assert.False(client.IsCdnServerConnectable);
        Assert.Equal("", client.NetworkVersion);
    }
}

public class Md5CheckTests : ContentTestBase
{
    /// <summary>
    /// Built once and shared, because zip entries carry a time stamp: a package built again later
    /// could have other bytes and another digest than the one listed.
    /// </summary>
    private static readonly byte[] sPackage = TestZip.Build(("stage_scene_data.json", TestZip.Text("{}")));

    /// <summary>
    /// Puts the package in the cache by hand, so these tests meet the digest check without a
    /// download before it.
    /// </summary>
    private ContentServerClient ClientWithCachedPackage()
    {
        var client = NewClient();
        Directory.CreateDirectory(client.CacheFolder);
        File.WriteAllBytes(client.GetLocalPath(102), sPackage);
        return client;
    }

    private ResourceManager.AsyncResult Check(ContentServerClient client, bool preset)
    {
        var holder = new ResourceManager.AsyncResult { result = preset };
        RoutineDriver.Run(client.CheckStageDataZipMd5(102, holder));
        return holder;
    }

    /// <summary>
    /// Rows of list text, expected result and expected failure. Lines that do not parse are skipped
    /// and both line endings work. The digest is compared with case, so the right one in capitals
    /// is a mismatch. The lookup goes by package name: the right digest under 101 leaves 102 not
    /// listed.
    /// </summary>
    public static TheoryData<string, bool, ResourceManager.EContentFailure> Lists()
    {
        var md5 = TestZip.Md5(sPackage);
        return new()
        {
            { $"android_130_102.zip|{md5}\n", true, ResourceManager.EContentFailure.None },
            { $"android_130_101.zip|{new string('0', 32)}\nandroid_130_102.zip|{md5}", true, ResourceManager.EContentFailure.None },
            { $"android_130_102.zip|{md5}\r\nandroid_130_103.zip|x\r\n", true, ResourceManager.EContentFailure.None },
            { $"garbage line without a bar\nshort\n\nandroid_130_102.zip|{md5}\n", true, ResourceManager.EContentFailure.None },
            { $"android_130_102.zip|{md5.ToUpperInvariant()}\n", false, ResourceManager.EContentFailure.Mismatch },
            { $"android_130_102.zip|{new string('0', 32)}\n", false, ResourceManager.EContentFailure.Mismatch },
            { $"android_130_101.zip|{md5}\n", false, ResourceManager.EContentFailure.NotListed },
            { "", false, ResourceManager.EContentFailure.NotListed },
        };
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListDecidesVerification(string list, bool verified, ResourceManager.EContentFailure failure)
    {
        Server.SetServerFile("md5.txt", list);
        var client = ClientWithCachedPackage();
        // Preset true, as the download flow does: only a listed, equal digest passes.
        var holder = Check(client, preset: true);
        Assert.Equal(verified, holder.result);
        Assert.Equal(failure, holder.failure);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void UnreadableListIsNotVerified(int status)
    {
        // The body lists the right digest, so nothing but the status can make the check fail.
        Server.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(sPackage)}\n", status);
        var holder = Check(ClientWithCachedPackage(), preset: true);
        Assert.False(holder.result);
        Assert.True(holder.IsRetryable);
    }

    [Fact]
    public void ListServerThatNeverAnswersIsNotVerified()
    {
        Server.Hang(ContentServerClient.kPlatform + "_md5.txt");
        var holder = Check(ClientWithCachedPackage(), preset: true);
        Assert.False(holder.result);
        Assert.Equal(ResourceManager.EContentFailure.Network, holder.failure);
    }

    [Fact]
    public void MissingLocalFileIsNotVerifiedAndRetryable()
    {
        // This is the digest of an empty file, as the next test shows. A check that took the
        // missing package for empty data would find a match here and pass.
        Server.SetServerFile("md5.txt", "android_130_102.zip|d41d8cd98f00b204e9800998ecf8427e\n");
        var holder = Check(NewClient(), preset: true);
        Assert.False(holder.result);
        Assert.True(holder.IsRetryable);
    }

    [Fact]
    public void Md5OfEmptyFileIsLowerCaseHex()
    {
        var path = Path.Combine(Root, "empty");
        File.WriteAllBytes(path, Array.Empty<byte>());
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utilities.GetMd5(path));
        // A missing file throws and gives no digest, so callers can tell it from an empty one.
        Assert.Throws<FileNotFoundException>(() => Utilities.GetMd5(Path.Combine(Root, "missing")));
    }
}

/// <summary>
/// Covers CacheStageZip from the transfer to the replaced cache file. The rule behind most tests
/// here is that the cached package changes only once the new one has passed its checks.
/// </summary>
public class DownloadTests : ContentTestBase
{
    /// <summary>
    /// The 300,000 bytes are checked again as the length of the extracted file in
    /// CachedPackageUnpacksOffline.
    /// </summary>
    private static readonly byte[] sGood = TestZip.Build(("stage_scene_data.json", new byte[300_000]));
    /// <summary>
    /// Differs from sGood, so comparing the cached bytes tells whether the old package stayed or
    /// was replaced.
    /// </summary>
    private static readonly byte[] sOld = TestZip.Build(("stage_scene_data.json", TestZip.Text("{\"old\":1}")));

    /// <summary>
    /// Serves a package with its list line. With listedAs, the line carries the digest of those
    /// other bytes, which gives a mismatch.
    /// </summary>
    private void Publish(byte[] zip, byte[]? listedAs = null)
    {
        Server.SetServerFile("102.zip", zip);
        Server.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(listedAs ?? zip)}\n");
    }

    /// <summary>
    /// The holder starts with its default result, so a true afterwards was set by the download
    /// routine.
    /// </summary>
    private (ResourceManager.AsyncResult holder, List<float> progress) Download(ContentServerClient client)
    {
        var holder = new ResourceManager.AsyncResult();
        var progress = new List<float>();
        RoutineDriver.Run(client.CacheStageZip(102, progress.Add, holder));
        return (holder, progress);
    }

    private ContentServerClient ClientWithOldCache()
    {
        var client = NewClient();
        Directory.CreateDirectory(client.CacheFolder);
        File.WriteAllBytes(client.GetLocalPath(102), sOld);
        return client;
    }

    [Fact]
    public void DownloadReportsProgressAndReplacesTheCache()
    {
        Publish(sGood);
        var client = ClientWithOldCache();
        var (holder, progress) = Download(client);
        Assert.True(holder.result);
        Assert.Equal(sGood, File.ReadAllBytes(client.GetLocalPath(102)));
        // Progress has to start at exactly 0, end at exactly 1 and never step back; equal
        // neighbours are allowed.
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        for (var i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.Empty(Directory.GetFiles(client.CacheFolder, "*.part"));
    }

    [Theory]
    [InlineData(true)]  // the player's cancel
    [InlineData(false)] // the routine dropped without one
    public void ACancelledDownloadReleasesItsFileAtOnceAndARetryWorks(bool cancel)
    {
        Server.Hang(ContentServerClient.kPlatform + "_102.zip");
        Settings.TimeoutScale = 1; // the hung transfer would run its full 120 s
        var client = ClientWithOldCache();
        var part = client.GetLocalPath(102) + ".part";
        var abandoned = new ResourceManager.AsyncResult();
        var routine = client.CacheStageZip(102, null, abandoned);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Into the transfer: the routine now waits on the server, its file open.
        Assert.True(routine.MoveNext());
        var wait = (System.Collections.IEnumerator)routine.Current!;
        Assert.True(wait.MoveNext());
        Assert.True(File.Exists(part));
        Assert.True(client.IsDownloading);

        if (cancel)
        {
            // No routine is stepped between the cancel and the asserts, so the cancel itself must
            // close and delete the file before it returns.
            client.CancelDownload();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the cancel waited for the transfer");
            Assert.False(File.Exists(part));
            Assert.False(client.IsDownloading);
        }
        // Takes the place of the hanging answer for the same package. In the case without a
        // cancel, this second download also has to cope with the first one's open .part file.
        Publish(sGood);
        var (holder, _) = Download(client);

        Assert.True(holder.result);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the retry waited for the old transfer");
        Assert.Equal(sGood, File.ReadAllBytes(client.GetLocalPath(102)));
        Assert.Empty(Directory.GetFiles(client.CacheFolder, "*.part"));
        // The dropped routine, if it ever runs on, changes nothing.
        while (routine.MoveNext()) { }
        // The old routine was stepped to its end after the retry, so this shows that it neither
        // claims success nor touches the new package in the cache.
        Assert.False(abandoned.result);
        Assert.Equal(sGood, File.ReadAllBytes(client.GetLocalPath(102)));
    }

    /// <summary>
    /// Each name must have a case in the switch of FailedDownloadKeepsTheGoodCache. A name without
    /// one would publish nothing, and the download would fail for that reason instead of the
    /// intended one.
    /// </summary>
    public static TheoryData<string> BadServers() => new()
    {
        "404 body", "mismatch", "not listed", "list missing", "hang",
        // Listed with the right digest, but it would not unpack.
        "traversal entry", "too many entries", "too large", "not a zip",
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public void FailedDownloadKeepsTheGoodCache(string fault)
    {
        switch (fault)
        {
            // The error page is listed with its own digest, so the digest check would pass it and
            // the status has to stop it.
            case "404 body":
                Server.SetServerFile("102.zip", "<html>Not Found</html>", 404);
                Server.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(TestZip.Text("<html>Not Found</html>"))}\n");
                break;
            // The listed digest belongs to the old package plus one byte, so it fits neither the
            // served package nor the cached one.
            case "mismatch": Publish(sGood, listedAs: sOld.Concat(new byte[] { 1 }).ToArray()); break;
            // The digest is right but stands under package 101, so 102 has no line of its own.
            case "not listed":
                Server.SetServerFile("102.zip", sGood);
                Server.SetServerFile("md5.txt", $"android_130_101.zip|{TestZip.Md5(sGood)}\n");
                break;
            case "list missing": Server.SetServerFile("102.zip", sGood); break;
            case "hang": Server.Hang(ContentServerClient.kPlatform + "_102.zip"); break;
            // The first entry is acceptable and the second climbs out of the folder, so looking at
            // the first entry alone would not be enough.
            case "traversal entry": Publish(TestZip.Build(("stage_scene_data.json", TestZip.Text("{}")), ("../evil.txt", TestZip.Text("evil")))); break;
            case "too many entries":
                // Four entries, numbered 0 to 3, are one more than this cap.
                Settings.MaxZipEntries = 3;
                Publish(TestZip.Build(Enumerable.Range(0, 4).Select(i => ($"atlas/{i}.png", new byte[1])).ToArray()));
                break;
            case "too large":
                // The entry unpacks to four times this cap, while its zeros compress to a small
                // download.
                Settings.MaxUnpackedBytes = 1_000_000;
                Publish(TestZip.Build(("raw_image/big.png", new byte[4_000_000])));
                break;
            case "not a zip": Publish(TestZip.Text("plain text, not a package")); break;
        }
        var client = ClientWithOldCache();
        var (holder, _) = Download(client);
        Assert.False(holder.result);
        // The kind of failure is checked just for the faults that lie in the package itself; the
        // others only have to fail and leave the cache alone.
        if (fault is "traversal entry" or "too many entries" or "too large" or "not a zip")
            Assert.Equal(ResourceManager.EContentFailure.BadPackage, holder.failure);
        Assert.Equal(sOld, File.ReadAllBytes(client.GetLocalPath(102)));
        Assert.Empty(Directory.GetFiles(client.CacheFolder, "*.part"));
    }

    [Fact]
    public void ServerErrorIsRetryableNotFatal()
    {
        Server.SetServerFile("102.zip", "busy", 503);
        var client = NewClient();
        var (holder, _) = Download(client);
        Assert.False(holder.result);
        Assert.True(holder.IsRetryable);
        Assert.False(client.HasStageCache(102));

        // The check the download panel runs next is retryable too: no fatal dialog.
        var check = new ResourceManager.AsyncResult { result = true };
        // The list is now readable, but the failed download left no package, so this check fails
        // on the missing file and must still offer a retry.
        Server.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(sGood)}\n");
        RoutineDriver.Run(client.CheckStageDataZipMd5(102, check));
        Assert.False(check.result);
        Assert.True(check.IsRetryable);

        // The player retries once the server is back.
        Publish(sGood);
        Assert.True(Download(client).holder.result);
    }

    [Fact]
    public void CachedPackageUnpacksOffline()
    {
        Publish(sGood);
        var client = NewClient();
        Assert.True(Download(client).holder.result);
        // With the server gone, the extraction can succeed only from the cached file.
        Server.Dispose();

        Assert.True(client.HasStageCache(102));
        var holder = new ResourceManager.AsyncResult();
        RoutineDriver.Run(client.ExtractPackage("102", useCache: true, holder));
        Assert.True(holder.result);
        Assert.Equal(300_000, new FileInfo(Path.Combine(client.GetTempExtractPath(102), "stage_scene_data.json")).Length);
    }

    /// <summary>
    /// The error page's text must not reach a caller as content: the status code is kept, while
    /// text and bytes come back empty.
    /// </summary>
    [Fact]
    public void RemoteGetOfErrorStatusIsAnError()
    {
        Server.Set("page", 404, "<html>gone</html>");
        var result = new Utilities.WebRequestResult();
        RoutineDriver.Run(Utilities.WebRequestGet(Server.BaseAddress + "/page", result, false, 5, null, false));
        Assert.True(result.isError);
        Assert.Equal(404, result.statusCode);
        Assert.Equal("", result.remoteText);
        Assert.Empty(result.remoteBytes);
    }

    [Fact]
    public void LocalReadOfWrappedPath()
    {
        // Four slashes result from putting the prefix with its three slashes before a path that
        // starts with one.
        Assert.Equal("File:////tmp/x.zip", Utilities.WrapAccessLocalResourceFormat("/tmp/x.zip"));
        var path = Path.Combine(Root, "a.txt");
        File.WriteAllText(path, "hello");
        var result = new Utilities.WebRequestResult();
        RoutineDriver.Run(Utilities.WebRequestGet(path, result, true, 5));
        Assert.False(result.isError);
        Assert.Equal("hello", result.downloadHandler!.text);

        var missing = new Utilities.WebRequestResult();
        // A missing local file is reported through isError; the read does not throw.
        RoutineDriver.Run(Utilities.WebRequestGet(Path.Combine(Root, "none"), missing, true, 5, null, false));
        Assert.True(missing.isError);
    }

    [Theory]
    [InlineData("over the cap")]
    [InlineData("endless")]
    [InlineData("pipe")]
    public void ACachedPackageOverTheDownloadCapEndlessOrAPipeIsAnUnreadableOne(string damage)
    {
        // The damaged files are made on Linux only, so elsewhere the test returns without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        Settings.MaxDownloadBytes = 1000;
        var path = Path.Combine(Root, "android_130_102.zip");
        ContentCheckTests.Damage(path, damage, Settings.MaxDownloadBytes);
        // A pipe has no length to compare with the cap, so it is refused for its kind, while the
        // other two are refused for passing 1000 bytes.
        var why = damage == "pipe" ? "is not a plain file" : "more than its cap of 1000";

        var result = new Utilities.WebRequestResult();
        RoutineDriver.Run(Utilities.WebRequestGet(path, result, true, 60, null, false), maxSeconds: 20);

        Assert.True(result.isError);
        Assert.Contains(why, result.error);
        Assert.Null(result.downloadHandler);
        // Reading and hashing open the file separately, so each has to refuse it: the read sets an
        // error, the digest throws.
        Assert.Contains(why, Assert.Throws<Zov.Engine.FileRefusedException>(() => Utilities.GetMd5(path)).Message);
    }

    [Fact]
    public void OversizedDownloadIsRefused()
    {
        // One byte less than the package, so the smallest possible excess is already refused.
        Settings.MaxDownloadBytes = sGood.Length - 1;
        Publish(sGood);
        var client = NewClient();
        Assert.False(Download(client).holder.result);
        Assert.False(client.HasStageCache(102));
    }
}

public class PackageUnpackTests : ContentTestBase
{
    /// <summary>
    /// Writes the bytes straight into the cache, with no download and no digest list, so the
    /// extraction has to find bad packages by itself.
    /// </summary>
    private ResourceManager.AsyncResult Unpack(ContentServerClient client, byte[] zip)
    {
        Directory.CreateDirectory(client.CacheFolder);
        File.WriteAllBytes(client.GetLocalPath(102), zip);
        var holder = new ResourceManager.AsyncResult();
        RoutineDriver.Run(client.ExtractPackage("102", useCache: true, holder));
        return holder;
    }

    /// <summary>
    /// Covers parent steps at the start and in the middle, backslashes as separators, rooted paths,
    /// a drive letter and an empty path segment.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("atlas/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("atlas//evil.txt")]
    public void UnsafeEntryNamesAreRefusedBeforeAnythingIsWritten(string name)
    {
        var client = NewClient();
        var zip = TestZip.Build(("stage_scene_data.json", TestZip.Text("{}")), (name, TestZip.Text("evil")));
        var holder = Unpack(client, zip);
        Assert.False(holder.result);
        Assert.Equal(ResourceManager.EContentFailure.BadPackage, holder.failure);
        // The entry before the bad one is valid, so a missing folder shows that the names are
        // checked before the first file is written.
        Assert.False(Directory.Exists(client.GetTempExtractPath(102)));
        Assert.Empty(Directory.GetFiles(Root, "evil.txt", SearchOption.AllDirectories));
        // Looks at the text as well, so an unrelated file of that name in the shared temp folder
        // does not fail the test.
        Assert.False(File.Exists("/tmp/evil.txt") && File.ReadAllText("/tmp/evil.txt") == "evil");
    }

    [Fact]
    public void EntryCountIsCapped()
    {
        Settings.MaxZipEntries = 10;
        var entries = Enumerable.Range(0, 11).Select(i => ($"atlas/{i}.png", new byte[1])).ToArray();
        Assert.Equal(ResourceManager.EContentFailure.BadPackage, Unpack(NewClient(), TestZip.Build(entries)).failure);
        // The first ten entries, exactly the cap, still unpack: the cap itself is allowed and 11
        // is the first count refused.
        Assert.True(Unpack(NewClient(), TestZip.Build(entries[..10])).result);
    }

    [Fact]
    public void UnpackedSizeIsCapped()
    {
        Settings.MaxUnpackedBytes = 1_000_000;
        var client = NewClient();
        var bomb = TestZip.Build(("raw_image/big.png", new byte[4_000_000]));
        // Makes sure the package is small, so its own size gives no hint of the 4,000,000 bytes
        // inside and the cap must apply to the unpacked data.
        Assert.True(bomb.Length < 100_000);
        var holder = Unpack(client, bomb);
        Assert.Equal(ResourceManager.EContentFailure.BadPackage, holder.failure);
        Assert.False(Directory.Exists(client.GetTempExtractPath(102)));
    }

    [Fact]
    public void UnpackStartsFromAnEmptyFolder()
    {
        var client = NewClient();
        var folder = client.GetTempExtractPath(102);
        Directory.CreateDirectory(folder);
        // A file left from an earlier extraction; if it survived, old content would mix with the
        // new package.
        File.WriteAllText(Path.Combine(folder, "stale.json"), "{}");
        Assert.True(Unpack(client, TestZip.Build(("atlas/a.png", new byte[3]))).result);
        Assert.False(File.Exists(Path.Combine(folder, "stale.json")));
        Assert.True(File.Exists(Path.Combine(folder, "atlas", "a.png")));
    }

    [Fact]
    public void NotAZipIsRefused()
    {
        // Bytes that are no zip must come back as a BadPackage result, not as an exception out of
        // the routine.
        Assert.Equal(ResourceManager.EContentFailure.BadPackage, Unpack(NewClient(), TestZip.Text("<html>Not Found</html>")).failure);
    }

    [Fact]
    public void CleanupDeletesCacheAndExtraction()
    {
        var client = NewClient();
        Assert.True(Unpack(client, TestZip.Build(("a.json", new byte[1]))).result);
        // Removes the extraction and keeps the cached package, which can be unpacked again;
        // CleanupLocalData below is the call that deletes the cache.
        client.CleanupTemporaryData();
        Assert.False(Directory.Exists(client.ExtractFolder));
        Assert.True(client.HasStageCache(102));
        client.CleanupLocalData();
        Assert.False(Directory.Exists(client.CacheFolder));
        client.CleanupLocalData(); // missing folders are left alone
    }
}

/// <summary>
/// Tests the server over real loopback connections. xUnit makes a new instance for each test, so
/// each one gets its own folder and server.
/// </summary>
public class LocalContentServerTests : GameTest
{
    /// <summary>
    /// The random part keeps tests that run at the same time, or folders left by a broken run, from
    /// meeting.
    /// </summary>
    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "zov-serve-" + Guid.NewGuid().ToString("N"));
    private readonly LocalContentServer mServer;

    public LocalContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(mRoot, "sub"));
        File.WriteAllText(Path.Combine(mRoot, "android_130_version.txt"), "1.0.0");
        File.WriteAllText(Path.Combine(mRoot, "sub", "secret.txt"), "secret");
        if (OperatingSystem.IsLinux())
            ContentCheckTests.Damage(Path.Combine(mRoot, "pipe.txt"), "pipe", 0);
        // Started last, once the files it is asked for exist.
        mServer = LocalContentServer.Start(mRoot);
    }

    /// <summary>
    /// Files in subfolders are not served, neither by plain path nor with an encoded slash. The
    /// pipe gives 500 and not 404, since it exists in the folder but cannot be served as a plain
    /// file.
    /// </summary>
    [Theory]
    [InlineData("/android_130_version.txt", 200)]
    [InlineData("/missing.txt", 404)]
    [InlineData("/sub/secret.txt", 404)]
    [InlineData("/..%2fsecret.txt", 404)]
    [InlineData("/sub%2fsecret.txt", 404)]
    [InlineData("/", 404)]
    [InlineData("/pipe.txt", 500)]
    public void ServesOnlyPlainFilesOfItsFolder(string path, int status)
    {
        if (path == "/pipe.txt" && !OperatingSystem.IsLinux()) return;
        var result = new Utilities.WebRequestResult();
        RoutineDriver.Run(Utilities.WebRequestGet(mServer.BaseAddress + path, result, false, 5, null, false));
        Assert.Equal(status, result.statusCode);
        if (status == 200) Assert.Equal("1.0.0", result.remoteText);
    }

    /// <summary>
    /// Makes a new client for each call, so its connection closes with it. Timeouts and failed
    /// connections count as no answer; any other exception fails the test.
    /// </summary>
    private static bool Answers(LocalContentServer server, double seconds)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(seconds) };
        try
        {
            return http.GetStringAsync(server.BaseAddress + "/android_130_version.txt").GetAwaiter().GetResult() == "1.0.0";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Polls every 10 ms, because the server changes its connection count on its own threads. On
    /// timeout it fails with the given text.
    /// </summary>
    private static void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, what);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void MoreConnectionsThanTheCapWaitAndTheServerAnswersAgainOnceTheyClose()
    {
        // The idle time of 30 seconds is far longer than the test needs, so no slot is freed by it
        // and the cap alone decides.
        using var server = LocalContentServer.Start(mRoot, 0, maxConnections: 4, idleTimeout: TimeSpan.FromSeconds(30));
        var flood = new List<System.Net.Sockets.TcpClient>();
        try
        {
            for (var i = 0; i < 60; i++)
            {
                var client = new System.Net.Sockets.TcpClient();
                // The system completes connections into the listener's queue before the server
                // accepts them, so connecting can succeed beyond the cap of 4.
                client.Connect(System.Net.IPAddress.Loopback, server.Port);
                flood.Add(client);
            }
            WaitFor(() => server.OpenConnections == 4, 5, "the server did not take its first connections");
            // Gives the server time to go over its cap before the count is read again; reaching 4
            // once would not show that it stays there.
            Thread.Sleep(200);
            Assert.Equal(4, server.OpenConnections);
            // Every slot is held by a silent client: a request waits in the queue.
            Assert.False(Answers(server, 0.5));
        }
        finally
        {
            // Done in finally, so the sockets close even when an assert above fails.
            foreach (var client in flood)
                client.Dispose();
        }
        // The server may first have to work through the 56 queued connections that are already
        // closed, hence the longer wait.
        Assert.True(Answers(server, 10));
        WaitFor(() => server.OpenConnections == 0, 5, "closed connections were kept");
    }

    /// <summary>
    /// The trickle sends a byte about every 100 ms, well within the idle time of 0.5 seconds, so
    /// the limit has to cover the whole request and not the gap between bytes. The endless head
    /// sends 1024 bytes a round and never finishes.
    /// </summary>
    [Theory]
    [InlineData("silent")]
    [InlineData("trickle")]
    [InlineData("endless head")]
    public void AConnectionThatSendsNoWholeRequestIsClosedAfterTheIdleTime(string client)
    {
        // With a single slot, the request at the end can be answered only if this connection was
        // really released.
        using var server = LocalContentServer.Start(mRoot, 0, maxConnections: 1, idleTimeout: TimeSpan.FromSeconds(0.5));
        using var tcp = new System.Net.Sockets.TcpClient();
        tcp.Connect(System.Net.IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        // Bounds the blocking read of the silent client. A read that times out throws, and the
        // filter below lets that exception through, so it fails the test and is not taken for a
        // close.
        stream.ReadTimeout = 3000;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var closed = false;
        var buffer = new byte[256];
        for (var i = 0; i < 100 && !closed && clock.Elapsed.TotalSeconds < 5; i++)
        {
            try
            {
                if (client == "trickle") stream.Write("G"u8);
                if (client == "endless head") stream.Write(new byte[1024]);
                // A read of 0 bytes means the server closed the connection. The sending clients
                // read only when data is waiting, as a blocking read would stop their sending;
                // they mostly notice the close when a write fails.
                if (client == "silent" || stream.DataAvailable)
                    closed = stream.Read(buffer) == 0;
                else
                    Thread.Sleep(100);
            }
            catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: not System.Net.Sockets.SocketError.TimedOut })
            {
                closed = true; // reset by the server
            }
        }
        Assert.True(closed, "the connection was kept open");
        Assert.True(clock.Elapsed.TotalSeconds < 4);
        // Its only slot is free again.
        Assert.True(Answers(server, 5));
    }

    /// <summary>
    /// The server stops before its folder is deleted, so it no longer uses the files, and the base
    /// class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        mServer.Dispose();
        Directory.Delete(mRoot, true);
        base.Dispose();
    }
}
