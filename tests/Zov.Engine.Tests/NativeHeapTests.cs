/*
 * Checks that trimming the native heap really lowers the process's memory use. The test fills many
 * small native blocks, frees them below one that is still held, and compares the resident size
 * from the Linux proc file before and after the trim.
 */
using System.Runtime.InteropServices;

namespace Zov.Engine.Tests;

public class NativeHeapTests
{
    static long AnonymousResidentKiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        throw new InvalidOperationException("no RssAnon line");
    }

    [Fact]
    public void Trim_hands_memory_the_native_libraries_freed_back_to_the_system()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.canTrim, "the C library has no malloc_trim");
        // 32 MiB in blocks small enough to stay in the heap, freed under a block that is still held:
        // free() alone keeps that memory.
        const int count = 4096, size = 8 * 1024;
        var ones = new byte[size];
        Array.Fill(ones, (byte)1);
        var blocks = new nint[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(size);
            // Writing to the blocks makes their pages resident; untouched memory would not show in
            // the count.
            Marshal.Copy(ones, 0, blocks[i], size);
        }
        nint held = Marshal.AllocHGlobal(size);
        foreach (var b in blocks) Marshal.FreeHGlobal(b);
        long before = AnonymousResidentKiB();
        NativeHeap.Trim();
        long after = AnonymousResidentKiB();
        Marshal.FreeHGlobal(held);
        // The blocks total 4096 x 8 KiB = 32 MiB; asking for only half of that back leaves room
        // for other allocations in the process.
        Assert.True(before - after > 16 * 1024, $"resident {before} KiB before the trim, {after} KiB after");
    }
}
