/*
 * Exercises the verbose logger's disk output, its switches, its tag filter and its text helpers.
 * The logger keeps its path, filter and switches in static members, so the constructor points them
 * at a fresh temporary directory and Dispose puts them back. A disk test calls
 * SetupVerboseLogDiskWrite, logs, calls ReleaseVerboseLogDiskWrite and then reads the file through
 * Lines. The release has to come first, because File.ReadAllText does not share a file with an
 * open writer.
 */
using System.Text;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public sealed class ZovLogTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a directory of its own and
    /// starts with no log file.
    /// </summary>
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "zovlog_" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string? mOldPath = ZoDbg.WriteVerboseDiskPath;

    public ZovLogTests()
    {
        Directory.CreateDirectory(mDir);
        ZoDbg.WriteVerboseDiskPath = Path.Combine(mDir, ZoDbg.kLogFileName);
        ZoDbg.TagFilter = null;
    }

    public override void Dispose()
    {
        // Closes the log before the directory goes; an open handle can make Directory.Delete fail.
        ZovLog.ReleaseVerboseLogDiskWrite();
        ZoDbg.WriteVerboseDiskPath = mOldPath;
        ZoDbg.TagFilter = null;
        // MutedWhenSwitchedOff leaves this switch off and the debug test leaves the other one on,
        // and static values would carry over into the next test.
        ZovLog.EnableVerboseLog = true;
        ZovLog.EnableDebugLog = false;
        Directory.Delete(mDir, true);
        base.Dispose();
    }

    private string LogPath => ZoDbg.WriteVerboseDiskPath!;

    /// <summary>
    /// Dropping empty entries removes the piece after the last newline, so two written lines count
    /// as 2, not 3, and an empty file gives 0.
    /// </summary>
    private string[] Lines() => File.ReadAllText(LogPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void LinesAreAppendedAndFlushedAtOnce()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "Serve");

        // Readable while the log is still open.
        using (var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var r = new StreamReader(s))
        {
            // The third bracket holds at least seven digits or N/A, and the line ends in a bare
            // \n; a \r\n ending would not match.
            Assert.Matches(@"^\[Info\]\[Gameplay\]\[(\d{7,}|N/A)\]Serve\n$", r.ReadToEnd());
        }

        ZovLog.ReleaseVerboseLogDiskWrite();
        // Opens the same path again: the first session's line must survive, which makes the next
        // one Lines()[1].
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        // A null level leaves out its bracket, so the line starts with the tag, and a null text
        // still produces a line.
        ZovLog.VerboseLog(null, "[T]", null);
        ZovLog.ReleaseVerboseLogDiskWrite();

        Assert.Equal(2, Lines().Length);
        Assert.StartsWith("[T][", Lines()[1]);
        // EF BB BF is the UTF-8 byte order mark, which the log must not begin with.
        Assert.False(File.ReadAllBytes(LogPath).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    [Fact]
    public void DebugLinesAreWrittenOnlyWhileDebugLoggingIsOn()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        // Debug logging is still off here, so this line is dropped and only the next two reach the
        // file.
        ZovLog.VerboseLog(ZovLog.kLogLevelDebug, "[X]", "hidden");
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, "[X]", "shown");
        ZovLog.EnableDebugLog = true;
        ZovLog.VerboseLog(ZovLog.kLogLevelDebug, "[X]", "payload");
        ZovLog.ReleaseVerboseLogDiskWrite();

        Assert.Equal(2, Lines().Length);
        Assert.EndsWith("]shown", Lines()[0]);
        Assert.StartsWith("[Debug][X][", Lines()[1]);
    }

    [Fact]
    public void NothingReachesTheFileAfterRelease()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.ReleaseVerboseLogDiskWrite();
        ZovLog.VerboseLog("[Info]", "[X]", "after");
        // The file must exist although nothing was logged, since FileInfo.Length throws for a
        // missing one: setup alone creates it.
        Assert.Equal(0, new FileInfo(LogPath).Length);
    }

    /// <summary>
    /// The limit is exclusive: 1073741825 bytes is one over and the file is deleted, while exactly
    /// 1073741824 is kept and appended to.
    /// </summary>
    [Theory]
    [InlineData(1073741825L, true)]
    [InlineData(1073741824L, false)]
    public void AFileOverTheLimitIsDeletedAtSetup(long size, bool deleted)
    {
        using (var f = new FileStream(LogPath, FileMode.Create))
        {
            // Sets the size without writing a gigabyte of content.
            f.SetLength(size);
        }

        ZovLog.SetupVerboseLogDiskWrite(null, 1073741824L);
        ZovLog.VerboseLog("[Info]", "[X]", "y");
        ZovLog.ReleaseVerboseLogDiskWrite();

        var length = new FileInfo(LogPath).Length;
        if (deleted)
        {
            // Only the one short line written after setup is left.
            Assert.True(length < 100);
        }
        else
        {
            Assert.True(length > size);
        }
    }

    /// <summary>
    /// An entry mutes a line when it is unchecked and its name is found in the line's tag, even
    /// beside other tags, as Gameplay is in [Gameplay][Customer]. An entry with an empty name mutes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Gameplay", false, "[Gameplay]", true)]
    [InlineData("Gameplay", false, "[Gameplay][Customer]", true)]
    [InlineData("Gameplay", false, "[Gameplay][Pipeline]", true)]
    [InlineData("Gameplay", false, "[UI]", false)]
    [InlineData("Gameplay", true, "[Gameplay]", false)]
    [InlineData("", false, "[UI]", true)]
    public void TagFilterMutesUncheckedEntries(string tagName, bool isChecked, string tag, bool muted)
    {
        ZoDbg.TagFilter = new VerboseLogTagFilter
        {
            tags = { new VerboseLogTagFilter.TagData { tagName = tagName, isChecked = isChecked } },
        };
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.VerboseLog("[Info]", tag, "line");
        ZovLog.ReleaseVerboseLogDiskWrite();
        Assert.Equal(muted ? 0 : 1, Lines().Length);
    }

    /// <summary>
    /// string.Format would throw on a lone brace, or on {0} without an argument, so text with an
    /// empty or null argument array must bypass formatting. Only the call that passes 5 is
    /// formatted.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("a {0} b")]
    public void AFinishedTextWithNoArgumentsIsWrittenAsItIs(string text)
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.VerboseLogFormat("[Info]", "[X]", text, Array.Empty<object>());
        ZovLog.VerboseLogFormat("[Info]", "[X]", text, null);
        ZovLog.VerboseLogFormat("[Info]", "[X]", "n={0}", new object[] { 5 });
        ZovLog.ReleaseVerboseLogDiskWrite();
        var lines = Lines();
        Assert.EndsWith("]" + text, lines[0]);
        Assert.EndsWith("]" + text, lines[1]);
        Assert.EndsWith("]n=5", lines[2]);
    }

    [Fact]
    public void BannerMarksEachRun()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.VerboseLogGameSetupSplitLine("[Info]", "[System]");
        ZovLog.ReleaseVerboseLogDiskWrite();
        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("]" + new string('=', 100), lines[0]);
        Assert.Contains("==---------------------------G.A.M.E.    S.E.T.U.P(", lines[1]);
    }

    [Fact]
    public void MutedWhenSwitchedOff()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.EnableVerboseLog = false;
        ZovLog.VerboseLog("[Info]", "[X]", "line");
        ZovLog.ReleaseVerboseLogDiskWrite();
        Assert.Empty(Lines());
    }

    [Fact]
    public void AnUnopenableFileLeavesDiskWritingOff()
    {
        // A directory cannot be opened as a file, so setup fails here; it must swallow the error,
        // and later log calls must not throw.
        ZoDbg.WriteVerboseDiskPath = mDir;
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        Assert.False(ZoDbg.EnableVerboseLogDiskWrite);
        ZovLog.VerboseLog("[Info]", "[X]", "still fine");
    }

    [Fact]
    public void TextHelpers()
    {
        Assert.Equal("  I  ┌────── x " + new string('─', 71), ZovLog.BlockBegin("x"));
        Assert.Equal("  I  │ body", ZovLog.BlockBody("body"));
        Assert.Equal("  I  └" + new string('─', 83), ZovLog.BlockEnd());
        Assert.Equal("1,2,3", ZovLog.GetVariableString(new[] { 1, 2, 3 }, ","));
        Assert.Equal("a;b", ZovLog.GetVariableString(new[] { "a", "b" }, ";"));
        Assert.Equal("", ZovLog.GetVariableString(() => 5));
        Assert.Equal("", ZovLog.GetVariableItemString(new[] { 1 }, x => x, x => x * 2));
        Assert.Equal(" <b>=MethodName: Run=</b> ", ZovLog.GetMethodNameStringFormat("Run"));
        // The property reports the method that reads it, so renaming this test means changing the
        // expected text.
        Assert.Equal(" <b>=MethodName: TextHelpers=</b> ", ZovLog.MethodNameString);
    }

    /// <summary>
    /// The dump prints these field names and values in declaration order as a:1|b:2, so changing
    /// them changes the expected text.
    /// </summary>
    private sealed class Rec
    {
        public int a = 1;
        public int b = 2;
    }

    [Fact]
    public void MemberDumpOfRecords()
    {
        var text = ZovLog.GetVariableString(new List<Rec> { new() }, false);
        Assert.StartsWith("Collection Memeber\n\n[0]      a:1|b:2\n", text);
    }

    [Fact]
    public void UnicodeLinesAreUtf8()
    {
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
        ZovLog.VerboseLog("[Info]", "[X]", "顾客 ┌");
        ZovLog.ReleaseVerboseLogDiskWrite();
        Assert.Contains("顾客 ┌", File.ReadAllText(LogPath, Encoding.UTF8));
    }
}
