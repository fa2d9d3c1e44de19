/*
 * Checks file reading with a size cap: a file up to its cap comes back whole, anything beyond it
 * throws FileRefusedException and logs a warning. BoundedFileTests tries this directly, on plain
 * files, growing files, endless devices and named pipes, through the table of Readers.
 * OversizedContentTests then puts such files where pictures, sounds, texts and shaders are loaded
 * from, and expects the load to end as for an unreadable file. It borrows MakeFifo and Within from
 * the first class. Both work in a temporary folder of their own and read the inherited Logs.
 */
using System.Diagnostics;
using System.Text;

namespace Zov.Engine.Tests;

public class BoundedFileTests : EngineTest
{
    readonly string m_dir = Directory.CreateTempSubdirectory("zov-bounded-").FullName;

    public override void Dispose()
    {
        // The base is torn down first and the folder deleted after it, with everything inside.
        base.Dispose();
        Directory.Delete(m_dir, true);
    }

    string Write(string name, int size)
    {
        var path = Path.Combine(m_dir, name);
        var bytes = new byte[size];
        // The bytes run 1, 8, 15 and so on, and repeat only after 256, so missing or zeroed
        // stretches show when contents are compared.
        for (int i = 0; i < size; i++) bytes[i] = (byte)(i * 7 + 1);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A named pipe with no writer: opened the usual way, it waits for one for ever.</summary>
    internal static string MakeFifo(string path)
    {
        // mkfifo is a Unix command, so callers check the platform first. The exit code is checked
        // so that a pipe that was never made is not taken for a refused one.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>The read, given a few seconds; a read still running then is a hang.</summary>
    internal static T Within<T>(Func<T> read)
    {
        // The read runs on another thread, because a blocked open cannot be interrupted from here.
        // After the limit the test fails and that thread is left behind.
        var task = Task.Run(read);
        // Wait rethrows a failed read wrapped in an AggregateException, which is why AssertRefused
        // looks at InnerException.
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)) || task.IsCompleted, "the read did not end");
        return task.Result;
    }

    /// <summary>
    /// Expects the read to fail with exactly FileRefusedException, carrying the path and the cap,
    /// and one warning that names both the file and the reason. A hang fails too: Within then
    /// throws an assertion error, not the AggregateException expected here.
    /// </summary>
    static void AssertRefused(Func<object> read, string path, long cap, string why, List<(LogType type, string text)> logs)
    {
        var e = Assert.IsType<FileRefusedException>(Assert.Throws<AggregateException>(() => Within(read)).InnerException);
        Assert.Equal(path, e.FilePath);
        Assert.Equal(cap, e.Cap);
        Assert.Contains(why, e.Message);
        Assert.Contains(logs, l => l.type == LogType.Warning && l.text.Contains(path) && l.text.Contains(why));
    }

    // The ways a whole file is read: by path, through the capped stream, and as a stream of unknown length (a pipe).
    static readonly Dictionary<string, Func<string, long, byte[]>> Readers = new()
    {
        ["bytes"] = BoundedFile.ReadAllBytes,
        ["stream"] = (p, cap) => { using var s = BoundedFile.OpenRead(p, cap); var m = new MemoryStream(); s.CopyTo(m); return m.ToArray(); },
        ["pipe"] = (p, cap) => { using var s = File.OpenRead(p); return BoundedFile.ReadAllBytes(s, cap, p); },
    };

    public static TheoryData<string, int, long, bool> Sizes()
    {
        var data = new TheoryData<string, int, long, bool>();
        foreach (var reader in Readers.Keys)
        {
            // An empty file passes even with a cap of 0, as only a length above the cap is
            // refused.
            data.Add(reader, 0, 0, true);
            data.Add(reader, 10, 11, true);       // under
            data.Add(reader, 10, 10, true);       // at
            data.Add(reader, 11, 10, false);      // one over
            // Larger than the 81920-byte buffer that CopyTo uses by default, so the cap has to
            // hold across several reads.
            data.Add(reader, 300_000, 300_000, true);
            data.Add(reader, 300_001, 300_000, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_file_up_to_its_cap_reads_whole_and_one_byte_more_is_refused_naming_the_file_and_the_cap(string reader, int size, long cap, bool reads)
    {
        var path = Write("f.bin", size);
        var read = Readers[reader];
        if (reads)
        {
            Assert.Equal(File.ReadAllBytes(path), read(path, cap));
            // A read within the cap must be quiet: no warning and no error.
            Assert.DoesNotContain(Logs, l => l.type != LogType.Log);
            return;
        }
        // A file's length is checked before anything is read; a stream of unknown length is stopped while read.
        AssertRefused(() => read(path, cap), path, cap, reader != "pipe" ? $"holds {size} bytes, more than its cap of {cap}" : $"more than its cap of {cap} bytes while read", Logs);
    }

    /// <summary>
    /// The file may grow up to the cap: 50 + 50 = 100 still reads, 50 + 51 = 101 is refused.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 100, false)]
    [InlineData(50, 50, 100, false)]
    [InlineData(50, 51, 100, true)]
    [InlineData(0, 5000, 4096, true)]
    public void A_file_that_grows_past_its_cap_while_open_is_refused(int start, int added, long cap, bool refused)
    {
        var path = Write("grows.bin", start);
        // Opened before the file grows, so the length check at opening sees only the starting size
        // and the later bytes must be caught while reading.
        using var stream = BoundedFile.OpenRead(path, cap);
        // Each 'x' is one byte in UTF-8, so the number added is also the number of bytes.
        File.AppendAllText(path, new string('x', added));
        var copy = new MemoryStream();
        if (refused)
        {
            var e = Assert.Throws<FileRefusedException>(() => stream.CopyTo(copy));
            Assert.Contains($"more than its cap of {cap} bytes while read", e.Message);
            // Some bytes may have been copied before the refusal, but no more than one CopyTo
            // buffer, 81920 bytes, above the cap.
            Assert.True(copy.Length <= cap + 81920);
        }
        else
        {
            stream.CopyTo(copy);
            Assert.Equal(start + added, copy.Length);
        }
    }

    [Fact]
    public void A_file_whose_length_says_less_than_it_holds_is_stopped_at_the_cap()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /proc files give a length of 0 and hold more; /dev/zero never ends.
        var status = Encoding.UTF8.GetString(BoundedFile.ReadAllBytes("/proc/self/status", 1 << 20));
        Assert.StartsWith("Name:", status);
        // The stated length of 0 passes the check at opening, so the refusal comes from counting
        // while reading.
        AssertRefused(() => BoundedFile.ReadAllBytes("/proc/self/status", 100), "/proc/self/status", 100, "more than its cap of 100 bytes while read", Logs);
        var zero = Path.Combine(m_dir, "zero.png");
        // The error must name the link's own path, the one the caller asked for, and not the
        // device behind it.
        File.CreateSymbolicLink(zero, "/dev/zero");
        AssertRefused(() => BoundedFile.ReadAllBytes(zero, 1 << 20), zero, 1 << 20, "while read", Logs);
        AssertRefused(() => BoundedFile.ReadAllText(zero, 1 << 20), zero, 1 << 20, "while read", Logs);
        // A device is not refused for being one: this one ends at once and reads as empty.
        Assert.Empty(BoundedFile.ReadAllBytes("/dev/null", 10));
    }

    [Fact]
    public void A_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fifo = MakeFifo(Path.Combine(m_dir, "pipe.json"));
        // The first two readers open by path through BoundedFile. The third opens with
        // File.OpenRead, which would wait here for a writer. Take relies on the order of the
        // table, so a new reader belongs after these two.
        foreach (var read in Readers.Values.Take(2))
            AssertRefused(() => read(fifo, 1000), fifo, 1000, "is not a plain file", Logs);
    }

    public static TheoryData<string, Type> Unreadable => new()
    {
        { "missing.bin", typeof(FileNotFoundException) },
        { "no-folder/missing.bin", typeof(DirectoryNotFoundException) },
        { "folder", typeof(UnauthorizedAccessException) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_path_that_is_no_readable_file_fails_as_the_plain_read_does(string name, Type expected)
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "folder"));
        var path = Path.Combine(m_dir, name);
        // The plain read is tried first, which shows that the expected type is what the platform
        // itself throws.
        Assert.IsType(expected, Record.Exception(() => File.ReadAllBytes(path)));
        foreach (var read in Readers.Values.Take(2))
            Assert.IsType(expected, Record.Exception(() => read(path, 1000)));
    }

    public static TheoryData<string> Texts => new()
    {
        "plain text, ünïcödé",
        "\uFEFFwith a byte-order mark",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_decodes_as_the_plain_read_does(string text)
    {
        var path = Path.Combine(m_dir, "t.json");
        // The first encoding writes no byte-order mark, the others do, so the second text begins
        // with a mark of its own or with two. The expected value comes from File.ReadAllText,
        // which settles how many are dropped.
        foreach (var encoding in new Encoding[] { new UTF8Encoding(false), Encoding.Unicode, Encoding.BigEndianUnicode, Encoding.UTF32 })
        {
            File.WriteAllText(path, text, encoding);
            // Even in UTF-32, at four bytes a character, the texts stay far below the cap of 1000.
            Assert.Equal(File.ReadAllText(path), BoundedFile.ReadAllText(path, 1000));
        }
    }
}

/// <summary>Content files over their cap, endless or pipes: the load goes on as for an unreadable file.</summary>
public class OversizedContentTests : EngineTest
{
    readonly string m_dir = Directory.CreateTempSubdirectory("zov-oversized-").FullName;

    public OversizedContentTests()
    {
        foreach (var folder in new[] { "Sprites", "Audio", "Tables", "Shaders" })
            Directory.CreateDirectory(Path.Combine(m_dir, folder));
        // Resources and Shader are given names relative to the content folder, so it must point
        // here before a test loads anything.
        Application.contentPath = m_dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// A 2 by 2 picture whose red value of 200 is what the good load looks for. It must stay above
    /// s_kinds: static fields are set in the order they are written, and the table copies this
    /// reference.
    /// </summary>
    static readonly byte[] s_png = Zov.Engine.Rendering.PngCodec.Encode(Enumerable.Repeat(new Color32(200, 10, 10, 255), 4).ToArray(), 2, 2);

    // Per kind: the file, its cap, a readable one, and the load that must end as for an unreadable file.
    static readonly Dictionary<string, (string file, long cap, byte[] good, Func<bool> loadsAsUnreadable, Func<bool> goodLoads)> s_kinds = new()
    {
        ["picture"] = ("Sprites/bad.png", BoundedFile.PictureBytes, s_png,
            () => Resources.Load<Texture2D>("Sprites/bad")!.GetPixels32().All(c => c.a == 0),
            () => Resources.Load<Texture2D>("Sprites/good")!.GetPixels32()[0].r == 200),
        ["sound"] = ("Audio/bad.wav", BoundedFile.SoundBytes, [],
            () => AudioClip.LoadFile(Path.Combine(Application.contentPath, "Audio/bad.wav")) == null, () => true),
        ["text"] = ("Tables/bad.json", BoundedFile.TextBytes, "{}"u8.ToArray(),
            () => Resources.Load<TextAsset>("Tables/bad") == null,
            () => Resources.Load<TextAsset>("Tables/good")!.text == "{}"),
        ["shader"] = ("Shaders/bad.frag", BoundedFile.ShaderBytes, "void main() {}"u8.ToArray(),
            () => Shader.Find("bad") == null, () => Shader.Find("good") != null),
    };

    /// <summary>
    /// Four kinds with three damages each give 12 cases. The rows carry names only; the test looks
    /// the rest up in s_kinds.
    /// </summary>
    public static TheoryData<string, string> Damages()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in s_kinds.Keys)
            foreach (var damage in new[] { "over the cap", "endless", "pipe" })
                data.Add(kind, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_content_file_over_its_cap_endless_or_a_pipe_loads_as_an_unreadable_one_and_the_others_still_load(string kind, string damage)
    {
        // The cases need mkfifo and /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        var (file, cap, good, loadsAsUnreadable, goodLoads) = s_kinds[kind];
        var bad = Path.Combine(m_dir, file);
        // The good file lies beside the bad one with the same extension. Sound has no sample, so
        // nothing is written and its good check is simply true.
        if (good.Length > 0) File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(bad)!, "good" + Path.GetExtension(bad)), good);
        switch (damage)
        {
            case "over the cap":
                // Sparse: the length is there, the disk blocks are not.
                using (var f = File.Create(bad))
                {
                    // The file starts with the readable bytes where there are any, so its length,
                    // one byte over the cap, is what gets it refused.
                    f.Write(good);
                    f.SetLength(cap + 1);
                }
                break;
            case "endless":
                File.CreateSymbolicLink(bad, "/dev/zero");
                break;
            case "pipe":
                BoundedFileTests.MakeFifo(bad);
                break;
        }

        // For a picture, unreadable means a texture of fully transparent pixels; for the other
        // kinds it means null. Within turns a load that blocks into a failure.
        Assert.True(BoundedFileTests.Within(loadsAsUnreadable));

        // The warning must give the full path. A pipe is refused for what it is and not for its
        // size, so no cap is expected in its text.
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.Contains(bad) && (damage == "pipe" || l.text.Contains($"cap of {cap}")));
        Assert.DoesNotContain(Logs, l => l.type == LogType.Exception);
        // Runs after the bad load, to show that the refusal does not spoil later loads of the same
        // kind.
        Assert.True(goodLoads());
    }
}
