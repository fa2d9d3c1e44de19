/*
 * Times two pieces of core plumbing with BenchmarkDotNet: message dispatch and verbose log
 * writing. Each class does its costly preparation in a GlobalSetup method, so that the timed
 * methods hold little beyond the work being measured. The log benchmark redirects static logging
 * state to a temporary folder of its own, which its cleanup removes.
 */
using BenchmarkDotNet.Attributes;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Bench;

/// <summary>One message dispatched to ten subscribers.</summary>
[MemoryDiagnoser]
public class MessageDispatchBenchmark
{
    private const string kMessage = "bench_dispatch";
    /// <summary>
    /// Boxed once here, so a dispatch does not add the boxing of its arguments to the allocations
    /// measured.
    /// </summary>
    private readonly object?[] mArgs = { 1, 2 };
    private int mSum;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 10; i++)
        {
            MessageManager.Instance.Subscribe(kMessage, OnMessage);
        }
    }

    [Benchmark]
    public void DispatchToTen() => MessageManager.Instance.Dispatch(kMessage, mArgs);

    /// <summary>
    /// Unboxes the first argument, which must be a boxed int; ten subscriptions raise mSum by 10
    /// per dispatch.
    /// </summary>
    private void OnMessage(object?[]? args) => mSum += (int)args![0]!;
}

/// <summary>10,000 verbose lines written to the log file, each flushed to the OS.</summary>
[MemoryDiagnoser]
public class LogFileBenchmark
{
    private string mDir = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        mDir = Path.Combine(Path.GetTempPath(), "zov_bench_log_" + Environment.ProcessId);
        Directory.CreateDirectory(mDir);
        ZoDbg.WriteVerboseDiskPath = Path.Combine(mDir, ZoDbg.kLogFileName);
        ZoDbg.TagFilter = null;
        BenchSupport.SilenceEngineLog();
        ZovLog.SetupVerboseLogDiskWrite(null, 1L << 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Released before the folder is deleted, because an open file can block deletion on some
        // systems.
        ZovLog.ReleaseVerboseLogDiskWrite();
        Directory.Delete(mDir, true);
    }

    [Benchmark(Baseline = true)]
    public void TenThousandLinesBufferedNoFlush()
    {
        // The same lines through one buffered writer flushed once: what the per-line flush costs.
        using var writer = new StreamWriter(Path.Combine(mDir, "buffered.txt"), true, new System.Text.UTF8Encoding(false));
        // The file is opened for appending, so it grows by 10,000 lines with each invocation.
        for (var i = 0; i < 10_000; i++)
        {
            writer.Write(string.Concat(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, "[", i.ToString("D7"), "]", "customer 12 served dish 2010"));
            writer.Write('\n');
        }
    }

    [Benchmark]
    public void TenThousandLines()
    {
        for (var i = 0; i < 10_000; i++)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, "customer 12 served dish 2010");
        }
    }
}
