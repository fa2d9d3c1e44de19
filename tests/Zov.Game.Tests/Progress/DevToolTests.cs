/*
 * Checks the developer tools: two recorded value sequences, the runner that executes checks as
 * frame-stepped routines, and the helper that builds and saves C# source. Two small checks that
 * throw, one directly and one in a nested routine, are fed to the runner to show that it carries
 * on. The runner reports through the log, so its tests compare Lines, which is taken from the
 * captured messages.
 */
using System.Collections;
using Zov.Engine;
using Zov.Game.Tests.Core;
using Zov.Game.DevTools;

namespace Zov.Game.Tests.Progress;

/// <summary>A check that fails after its first frame.</summary>
public class FailingUnitTest : AbstractUnitTest
{
    public override string TestName => "Failing";

    public override IEnumerator Exec()
    {
        // The yield moves the throw to a later step, so the runner meets it while resuming a
        // routine that had started normally.
        yield return null;
        throw new InvalidOperationException("broken on purpose");
    }
}

/// <summary>A check that fails inside a routine it nests.</summary>
public class NestedFailingUnitTest : AbstractUnitTest
{
    public override string TestName => "NestedFailing";

    public override IEnumerator Exec()
    {
        // Yielding the inner routine leaves it to the runner to step. Its exception must end this
        // outer routine as well, so the log call below never runs.
        yield return Inner();
        Debug.Log("not reached");
    }

    private static IEnumerator Inner()
    {
        yield return null;
        throw new InvalidOperationException("nested break");
    }
}

public sealed class DevToolTests : CoreEngineTest
{
    /// <summary>
    /// Builds a new list at each read, so a read after a step includes the messages logged in that
    /// step.
    /// </summary>
    List<string> Lines => Logs.Select(l => l.Message).ToList();

    /// <summary>
    /// The ten counts add up to 100 draws. They depend on the exact sequence for the seed, so a
    /// change to the generator or to the order of draws shows up here.
    /// </summary>
    [Fact]
    public void TheGeneratorWithSeed121FillsTheTenBinsAsRecorded() =>
        Assert.Equal(new[] { 12, 10, 17, 11, 8, 8, 7, 9, 8, 10 }, RandomTest.Bins());

    [Fact]
    public void TheBitLockWalkGivesTheRecordedValues() =>
        Assert.Equal(new[] { "1", "False", "2", "4", "True", "True", "False", "1", "True", "False", "0" }, BitLockTests.Sequence());

    /// <summary>
    /// The object is inactive while the component is added, so the runner does not start until its
    /// tests are assigned; activating it then starts the run at once.
    /// </summary>
    UnitTestManager Runner(params AbstractUnitTest[] tests)
    {
        var go = new GameObject("Runner");
        go.SetActive(false);
        var runner = go.AddComponent<UnitTestManager>();
        runner.unitTests = tests;
        go.SetActive(true);
        return runner;
    }

    [Fact]
    public void TheRunnerLogsEachBeginThenTheEnd()
    {
        var holder = new GameObject("Tests");
        var runner = Runner(holder.AddComponent<CoreModuleUnitTests>());
        var begin = "<color=#00ff00> ---- Exec Unit Test Begin CoreModuleUnitTest (0/1) ---- </color>";
        // Activation alone runs the check up to its first wait, so both lines are there before a
        // frame is stepped, and one step finishes the run.
        Assert.Equal(new[] { begin, "!!!" }, Lines.TakeLast(2));
        Assert.False(runner.Finished);
        Host.Step();
        Assert.True(runner.Finished);
        Assert.Equal(new[] { begin, "!!!", "<color=#00ff00>  ----!!! All Test Finished! !!!---- </color>" }, Lines.TakeLast(3));
    }

    [Fact]
    public void AFailingTestIsReportedAndTheRestStillRun()
    {
        var holder = new GameObject("Tests");
        // The passing check comes last, so its "!!!" in the log proves that the runner went on
        // past both failures.
        var runner = Runner(holder.AddComponent<FailingUnitTest>(), holder.AddComponent<NestedFailingUnitTest>(), holder.AddComponent<CoreModuleUnitTests>());
        Host.Step(10);
        Assert.True(runner.Finished);
        Assert.Contains(Lines, l => l.Contains("Unit Test Failed Failing: broken on purpose", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Contains("Unit Test Failed NestedFailing: nested break", StringComparison.Ordinal));
        Assert.DoesNotContain("not reached", Lines);
        Assert.Contains("!!!", Lines);
        Assert.Equal("<color=#00ff00>  ----!!! All Test Finished! !!!---- </color>", Lines[^1]);
    }

    [Fact]
    public void ARunnerWithoutTestsWritesOnlyTheEnd()
    {
        // With nothing to run, the end is logged on activation, without a step.
        Runner();
        Assert.Equal("<color=#00ff00>  ----!!! All Test Finished! !!!---- </color>", Lines[^1]);
        Assert.DoesNotContain(Lines, l => l.Contains("Begin", StringComparison.Ordinal));
    }

    [Fact]
    public void ClassSourceHasTheExactLayout()
    {
        var plain = CSCreateHelper.GetNewInstance();
        plain.AddClassAndOtherInfo(null, "Foo", null, false);
        plain.AddMethodInfo("void Bar() {}");
        // The two spaces after public surround the empty place of the static modifier, and null
        // bases leave out the colon.
        Assert.Equal("public  class Foo\n{\n\n\nvoid Bar() {}\n}", plain.Build());

        var based = CSCreateHelper.GetNewInstance();
        // An empty namespace gives no namespace block, just as null does.
        based.AddClassAndOtherInfo("", "Foo", ["Base", "IThing"], true);
        Assert.Equal("public static class Foo:Base, IThing\n{\n}", based.Build());
        var lone = CSCreateHelper.GetNewInstance();
        lone.AddClassAndOtherInfo(null, "Foo", [], false);
        // An empty base array still writes the colon, unlike null.
        Assert.StartsWith("public  class Foo:\n{", lone.Build(), StringComparison.Ordinal);

        // The namespace form carries the bases and the static modifier too.
        var spaced = CSCreateHelper.GetNewInstance();
        spaced.AddClassAndOtherInfo("Zov", "Foo", ["Base"], true);
        // Method text goes in as it stands, so the caller supplies the two tabs that fit the
        // namespace form.
        spaced.AddMethodInfo("\t\tvoid Bar() {}");
        Assert.Equal("namespace Zov\n{\n\tpublic static class Foo:Base\n\t{\n\n\n\t\tvoid Bar() {}\n\t}\n}", spaced.Build());
    }

    [Fact]
    public void SavingReportsAFileError()
    {
        var helper = CSCreateHelper.GetNewInstance();
        helper.AddClassAndOtherInfo(null, "Foo", null, false);
        var folder = Path.Combine(Path.GetTempPath(), "zov-cs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "Foo.cs");
        Assert.True(helper.Save(file));
        Assert.Equal(helper.Build(), File.ReadAllText(file));
        // The folder "missing" does not exist, so the write fails; Save must answer false and log
        // an error instead of throwing.
        Assert.False(helper.Save(Path.Combine(folder, "missing", "Foo.cs")));
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("could not write", StringComparison.Ordinal));
        Directory.Delete(folder, true);
    }
}
