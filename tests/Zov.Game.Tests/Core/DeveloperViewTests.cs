/*
 * Covers the developer diagnostics in ZoDbg: the gate that decides whether private output appears,
 * the overlay items, value statistics, time locks, per-object logs and text dumps. The gate, the
 * cached device id and the overlay are static state, so Dispose puts them back after each test.
 * Statistics and locks are kept by key, hence the unique keys.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class DeveloperViewTests : CoreEngineTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the settings as they were
    /// before the host was built.
    /// </summary>
    private readonly PrivateLogMacIdSettings? mOldGate = ZoDbg.PrivateLogMacIdSettings;

    public override void Dispose()
    {
        // The static state is reset while the host still exists, as base.Dispose shuts the engine
        // down.
        ZoDbg.PrivateLogMacIdSettings = mOldGate;
        ZoDbg.SetCachedMacId(null);
        ZoDbg.GuiCleanup();
        base.Dispose();
    }

    [Fact]
    public void TheGateStaysClosedWithoutItsAsset()
    {
        ZoDbg.PrivateLogMacIdSettings = null;
        Assert.False(ZoDbg.PrivateLogCheck());
        ZoDbg.TempLog("hidden");
        ZoDbg.GuiLabel("k", "hidden");
        Assert.DoesNotContain(Logs, l => l.Message.Contains("hidden"));
        Assert.Empty(ZoDbg.OverlayItems);
    }

    /// <summary>
    /// With the check off the gate opens for any device; with it on, the ids must match.
    /// </summary>
    [Theory]
    [InlineData(false, "AABBCC", "001122", true)]
    [InlineData(true, "AABBCC", "AABBCC", true)]
    [InlineData(true, "AABBCC", "001122", false)]
    public void TheGateOpensOnTheDevelopersDevice(bool check, string device, string allowed, bool open)
    {
        ZoDbg.SetCachedMacId(device);
        ZoDbg.PrivateLogMacIdSettings = new PrivateLogMacIdSettings { enablePrivateLogCheck = check, macId = allowed };
        Assert.Equal(open, ZoDbg.PrivateLogCheck());
    }

    [Fact]
    public void TemporaryLinesAreColouredAndBold()
    {
        ZoDbg.PrivateLogMacIdSettings = new PrivateLogMacIdSettings { enablePrivateLogCheck = false };
        ZoDbg.TempLogCr("x");
        Assert.Contains(Logs, l => l.Message.StartsWith("[Info][Temp][") && l.Message.EndsWith("]<color=#FF0000FF><b>x</b></color>"));
        // Half of 255 is 127.5 and comes out as 7F, 127, so the fraction is dropped. Alpha is
        // written last.
        Assert.Equal("FF7F00FF", ZoDbg.ColorToHexString(new Color(1f, 0.5f, 0f, 1f)));

        ZoDbg.GuiButton("b", "Go", () => { });
        Assert.Equal(OverlayItem.EKind.Button, ZoDbg.OverlayItems["b"].Kind);
        Assert.NotNull(ZoDbg.OverlayObject);
        ImGuiOutput.ResetClicked();
        Assert.Empty(ZoDbg.OverlayItems);
    }

    [Fact]
    public void ValueStatisticsCountUnwrittenSlots()
    {
        var key = "stat_" + Guid.NewGuid().ToString("N");
        for (var i = 0; i < 3; i++)
        {
            ZoDbg.ValueStat(key, 8);
        }

        // Three writes of 8 sum to 24. An average of 3 instead of 8 means empty slots count as
        // zeros, as in 24 / 8, and they also pull Min down to 0.
        Assert.Equal("key: " + key + " Average: 3 Min: 0 Max: 8", ZoDbg.PrintValueStat<int>(key));

        var v = new Vector3Stat(2);
        v.Enqueue(new Vector3(3, 0, 0));
        v.Enqueue(new Vector3(0, 3, 0));
        // Both vectors have length 3, so length alone cannot rank them. The results are whole
        // stored vectors, not per-axis extremes, which would be (3, 3, 0) and (0, 0, 0).
        Assert.Equal(new Vector3(0, 3, 0), v.Max);
        Assert.Equal(new Vector3(3, 0, 0), v.Min);
        // A value of type string has no statistics to go to, so the call throws.
        Assert.Throws<KeyNotFoundException>(() => ZoDbg.ValueStat("str_" + key, "text"));
    }

    [Fact]
    public void TimeLockRunsAtMostOncePerInterval()
    {
        var key = "lock_" + Guid.NewGuid().ToString("N");
        var runs = new List<float>();
        // The calls fall at 0, 1 and 2.5 s against a 2 s interval, so the second is refused. The
        // third runs because a refused call does not restart the interval; otherwise only 1.5 s
        // would have passed.
        void Call() => ZoDbg.TimeLock(key, () => runs.Add(Time.unscaledTime), 2f);

        Call();
        Host.StepSeconds(1f);
        Call();
        Host.StepSeconds(1.5f);
        Call();
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void PerObjectLogsFollowRegistration()
    {
        var go = new GameObject("item");
        // Lines for an unregistered object are dropped, not kept for later, so only the next one
        // is found.
        ZoDbg.LocalLog(go, "ignored");
        ZoDbg.RegisterLocalLog(go);
        ZoDbg.LocalLog(go, "frame: 1 reg zov item.");
        Assert.Equal("frame: 1 reg zov item.", Assert.Single(ZoDbg.GetLocalLog(go)).message);
        ZoDbg.UnregisterLocalLog(go);
        Assert.Empty(ZoDbg.GetLocalLog(go));
    }

    [Fact]
    public void DumpsAndNames()
    {
        var root = new GameObject("Root");
        new GameObject("Child").transform.SetParent(root.transform);
        Assert.Contains("Root\n  Child\n", ZoDbg.PrintHierarchy());
        // The digits after the time are not of fixed width: 3.25 becomes 3_2500, but 10 becomes
        // 10_000.
        Assert.Equal("Ldbg_Snapshot_f12_t_3_2500.png", ZoDbg.SnapshotFileName(12, 3.25f, ""));
        Assert.Equal("Ldbg_Snapshot_f1_t_10_000_x.png", ZoDbg.SnapshotFileName(1, 10f, "x"));
        Assert.StartsWith("=================================== Reflect Print: ", ZoDbg.GetReflectString(new Vector2(1, 2)));
    }
}
