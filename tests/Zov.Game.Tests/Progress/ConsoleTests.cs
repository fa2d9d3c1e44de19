/*
 * Drives the developer console as typed lines, key presses and touches would, then reads its log,
 * history, views and the game's save. Most tests go through Run, which hands one line to the
 * console, and Last, which reads the newest log line as plain text. The cheat tests set up records
 * and balances, run a command and often call Restart, so that the values checked come from the
 * save and not from memory. Console data and the time scale are static, so they outlive a single
 * command. A last class boots a player's run and expects no console at all.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ConsoleUtility;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Tests.Director;
using DevConsole = ConsoleUtility.Console;
using Zov.Game.Core;
using Zov.Game.DevTools;

namespace Zov.Game.Tests.Progress;

/// <summary>A command that records what it was given.</summary>
internal sealed class ProbeCommand : IConsoleCommand
{
    /// <summary>
    /// Holds one argument array for each call, oldest first, so Calls[^1] is the latest.
    /// </summary>
    public readonly List<string[]> Calls = new();
    public string name => "probe";
    public string summary => "records its arguments";
    public string help => "probe help";
    /// <summary>
    /// The first alias stands for two words, to show that expansion can add arguments. The second
    /// contains a space and must be refused with a logged line.
    /// </summary>
    public IEnumerable<DevConsole.Alias>? aliases => [DevConsole.Alias.Get("pr", "probe x"), DevConsole.Alias.Get("bad alias", "probe")];
    public void Execute(string[] args) => Calls.Add(args);
}

public sealed class ConsoleTests : ProgressFixture
{
    readonly DevConsole mConsole;

    public ConsoleTests()
    {
        Zov.Game.DevTools.DevToolsFamily.RegisterDeveloperScreens();
        mConsole = ConsoleUtility.ConsoleUtility.CreateConsole()!;
    }

    public override void Dispose()
    {
        // Commands such as pause change the static time scale, so it goes back to 1 before the
        // next test steps any time.
        Time.timeScale = 1f;
        base.Dispose();
    }

    static DevConsole.ConsoleData Data => DevConsole.s_ConsoleData!;

    /// <summary>The log's lines without their time stamps and colour markup.</summary>
    static List<string> Lines => Data.lines.Select(Plain).ToList();

    /// <summary>
    /// Tags go first, because a stamp wrapped in colour markup is only at the line's start once
    /// they are gone. A "[12.345] " is then cut, while a peek count such as "[012] " has no
    /// decimals and stays.
    /// </summary>
    static string Plain(string line) => Regex.Replace(Regex.Replace(line, "<[^>]+>", ""), @"^\[\d+\.\d{3}\] ", "");

    static void Run(string line) => DevConsole.ExecuteCommand(line);

    /// <summary>
    /// Needs at least one logged line; on an empty log the index throws.
    /// </summary>
    static string Last => Lines[^1];

    [Fact]
    public void LinesSplitAtEverySpaceAndAliasesReplaceTheTypedWord()
    {
        var probe = new ProbeCommand();
        DevConsole.AddCommand(probe);
        Assert.Contains(Logs, l => l.text.Contains("Cannot add alias for command probe : alias 'bad alias' contains spaces", StringComparison.Ordinal));

        // Two spaces in a row leave an empty argument between "a" and "b", and the command is
        // found whatever its case.
        Run("PROBE a  b");
        Assert.Equal(new[] { "a", "", "b" }, probe.Calls[^1]);
        // "Pr" becomes "probe x", so the typed "y" ends up as the second argument.
        Run("Pr y");
        Assert.Equal(new[] { "x", "y" }, probe.Calls[^1]);
        // Both words are expanded, not just the first: "probe x probe x" leaves x, probe and x as
        // arguments.
        Run("pr pr");
        Assert.Equal(new[] { "x", "probe", "x" }, probe.Calls[^1]);
        // The leading space makes the first word empty, so the unknown command is reported with no
        // name and the probe is not called.
        Run(" probe");
        Assert.Equal("Unknown Command: ", Last);
        Assert.Equal(3, probe.Calls.Count);

        // "scale scale" is "time scale time scale": scale with two more words, which the time command ignores.
        var count = Data.lines.Count;
        Run("scale scale");
        Assert.Equal(count, Data.lines.Count);
        Assert.Equal("scale scale", Data.commandHistory[0]);
        // The doubled space puts an empty word where "scale" would stand, and the time scale stays
        // at 1.
        Run("time  scale");
        Assert.Equal(1f, Time.timeScale);
        // HasCommand compares with the upper-case name as it stands, unlike a typed line, which
        // may use any case.
        Assert.True(DevConsole.HasCommand("TIME"));
        Assert.False(DevConsole.HasCommand("time"));
    }

    [Fact]
    public void TheHistoryKeepsRepeatsOnceAndTheArrowsBrowseIt()
    {
        var field = mConsole.InputField!;
        Host.PressKey(KeyCode.Backslash);
        Assert.True(mConsole.bConsoleVisible);
        // With no history yet, the up arrow leaves the field empty.
        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("", field.text);
        foreach (var line in new[] { "time total", "time total", "time delta", "time total" })
            Run(line);
        // The newest line comes first. Only a repeat right after itself is dropped, so four lines
        // leave three entries and "time total" stays at both ends.
        Assert.Equal(new[] { "time total", "time delta", "time total" }, Data.commandHistory);

        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("time total", field.text);
        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("time delta", field.text);
        // The first of these two presses reaches index 2, the oldest entry; the second has nowhere
        // to go and stays there.
        Host.PressKey(KeyCode.UpArrow);
        Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("time total", field.text);
        Assert.Equal(2, mConsole.history);
        Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("time delta", field.text);
        // From index 1 the first press goes to 0 and the second to -1, which means no entry is
        // chosen and empties the field.
        Host.PressKey(KeyCode.DownArrow);
        Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("", field.text);
        Assert.Equal(-1, mConsole.history);

        // The number makes each line differ from the one before, so none is dropped as a repeat
        // and the list really reaches its limit.
        for (var i = 0; i < DevConsole.kMaxHistory + 20; i++)
            Run("time delta " + i);
        Assert.Equal(DevConsole.kMaxHistory, Data.commandHistory.Count);
    }

    [Theory]
    [InlineData(3, -1, 10, "*[0/0]")]
    [InlineData(45, -1, 10, "*[4/4]")]
    [InlineData(45, 20, 10, "[2/4]")]
    [InlineData(5, 0, 0, "[0/0]")]
    public void TheIndicatorCountsPages(int count, int scroll, int page, string expected) =>
        Assert.Equal(expected, DevConsole.Indicator(count, scroll, page));

    [Fact]
    public void APageShowsItsLinesAndCutsLongOnes()
    {
        var lines = new List<string> { "a", "b", "c" };
        Assert.Equal("a\nb\nc\n", DevConsole.PageText(lines, -1, 10));
        var many = Enumerable.Range(0, 25).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal("20\n21\n22\n23\n24\n", DevConsole.PageText(many, -1, 5));
        // Any other scroll is the index of the first line shown; from 23 only two of the five
        // places can be filled.
        Assert.Equal("23\n24\n", DevConsole.PageText(many, 23, 5));
        // A line of 2000 characters keeps its first 1020 and gains " ..." as the sign of the cut.
        var shown = DevConsole.PageText([new string('x', 2000)], -1, 1);
        Assert.Equal(new string('x', 1020) + " ...\n", shown);
    }

    [Fact]
    public void ScrollingMovesByPagesAndReturnsToTheEnd()
    {
        mConsole.SetVisibility(true);
        var page = mConsole.PageSize;
        Assert.True(page > 3);
        for (var i = 0; i < page * 3; i++)
            DevConsole.Log("line " + i, false);
        var count = Data.lines.Count;
        mConsole.ScrollUp();
        // The end already shows the last page, which starts at count - page, so one page further
        // up starts at count - 2 * page.
        Assert.Equal(count - 2 * page, mConsole.m_Scroll);
        mConsole.ScrollDown();
        // Going down would land on the last page, so the scroll becomes -1 and follows new lines
        // again instead of holding a fixed index.
        Assert.Equal(-1, mConsole.m_Scroll);
        mConsole.ScrollUp();
        mConsole.ScrollUp();
        mConsole.ScrollUp();
        // The log is only a little over three pages long, so the extra presses must stop at 0 and
        // not go negative.
        mConsole.ScrollUp();
        Assert.Equal(0, mConsole.m_Scroll);
        mConsole.ScrollDown();
        Assert.Equal(page, mConsole.m_Scroll);
        DevConsole.Clear();
        // Clear logs its own message after emptying the list, so one line remains.
        Assert.Equal(new[] { "[CONSOLE] Cleared Output" }, Lines);
        Assert.Equal(-1, mConsole.m_Scroll);

        // Fifty lines past the limit show that the log drops lines instead of growing.
        for (var i = 0; i < DevConsole.kMaxLines + 50; i++)
            DevConsole.Log("x", false);
        Assert.Equal(DevConsole.kMaxLines, Data.lines.Count);
    }

    [Fact]
    public void ARepeatedLinePeeksOnceWithItsCountWhileTheConsoleIsClosed()
    {
        // Twelve equal messages, three frames apart, must share one line. The gaps also give each
        // its own time to run out.
        for (var i = 0; i < 12; i++)
        {
            Debug.Log("same message");
            Host.Step(3);
        }

        // Gives an empty string when the message is not in the peek, which the loop below reads as
        // a count of 0.
        string Peeked() => Plain(mConsole.peekText!.text.Split('\n').FirstOrDefault(l => l.Contains("same", StringComparison.Ordinal)) ?? "");
        Assert.Equal("[012] [PLIMO] [Log] : same message", Peeked());
        Assert.True(mConsole.peekRoot!.activeSelf);
        // The first occurrences run out one by one.
        var left = 12;
        // Steps one frame at a time until the count first drops. The guard ends the wait after 600
        // frames, leaving 12, which then fails the range check.
        for (var guard = 0; guard < 600 && left == 12; guard++)
        {
            Host.Step();
            // The count is always read from the three digits after the bracket: "[012]" gives 12.
            left = Peeked().Length > 0 ? int.Parse(Peeked()[1..4], System.Globalization.CultureInfo.InvariantCulture) : 0;
        }

        // A range leaves room for more than one message running out in the same frame; if all had
        // gone together the count would be 0 and fail.
        Assert.InRange(left, 9, 11);
        Host.StepSeconds(6f);
        Assert.Equal("", Peeked());
        Assert.False(mConsole.peekRoot.activeSelf);
    }

    // The toast stays a low strip on the bottom edge, clear of the dialogs' buttons above it, and
    // shows only the newest lines that fit, cut at its edges.
    [Fact]
    public void ThePeekShowsItsNewestLinesInsideALowStrip()
    {
        // Each message has a different number, so none are merged, and 300 extra characters make
        // each far wider than the strip.
        for (var i = 0; i < 8; i++)
            Debug.Log("message " + i + " " + new string('x', 300));
        Host.Step();
        var lines = mConsole.peekText!.text.TrimEnd('\n').Split('\n').Select(Plain).ToList();
        Assert.Equal(ConsoleTemplate.kPeekLines, lines.Count);
        Assert.StartsWith("[001] [PLIMO] [Log] : message 7", lines[^1], StringComparison.Ordinal);
        // Message 7 is at the bottom and message 5 at the top, so older messages give way to newer
        // ones.
        Assert.StartsWith("[001] [PLIMO] [Log] : message 5", lines[0], StringComparison.Ordinal);
        var box = (RectTransform)mConsole.peekRoot!.transform;
        Assert.NotNull(box.GetComponent<RectMask2D>());
        Assert.Equal(HorizontalWrapMode.Overflow, mConsole.peekText.horizontalOverflow);
        var corners = new Vector3[4];
        // The corners run clockwise from the bottom left, so corners[1] is the top left and its Y
        // is the strip's upper edge.
        box.GetWorldCorners(corners);
        // The ad card's lowest button ends 1184 design pixels down the screen, the tutorial's OK higher still.
        var scale = Screen.height / (float)Graphics.designHeight;
        // The limit is 90 design pixels, turned into screen pixels by the scale, so the test holds
        // at any window height.
        Assert.True(corners[1].Y <= 90f * scale, $"the peek reaches {corners[1].Y / scale} design pixels up");
        // Either the text fits the box, with one unit for rounding, or it is cut at the bottom; it
        // may not spill out.
        Assert.True(mConsole.peekText.preferredHeight <= box.rect.height + 1f || mConsole.peekText.verticalOverflow == VerticalWrapMode.Truncate);
    }

    // The console registers from a list, not a type scan: the list must hold every marked command class
    // of the program's modules, the console's own first, each module in definition order.
    [Fact]
    public void TheCommandListHoldsEveryMarkedCommandClassInOrder()
    {
        // Rebuilds the expected list by reflection: marked, concrete classes with a constructor
        // without parameters. The console's own namespace sorts first, then assemblies by name,
        // and the metadata token gives the order of definition within a module. A new command has
        // to be entered in the list at that same place.
        var scanned = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Zov", StringComparison.Ordinal) == true)
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && !t.IsAbstract && typeof(IConsoleCommand).IsAssignableFrom(t)
                && t.GetCustomAttributes(typeof(AutoRegisterConsoleCommandAttribute), true).Length > 0 && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.Namespace == typeof(DevConsole).Namespace ? 0 : 1)
            .ThenBy(t => t.Assembly.FullName, StringComparer.Ordinal).ThenBy(t => t.MetadataToken)
            .Select(t => t.FullName).ToList();
        Assert.Equal(scanned, DevConsole.ConsoleData.CommandTypes().Select(t => t.FullName).ToList());
        // The first check covers the list of types, this one the instances made from it, so a
        // command that is listed but not registered is caught too.
        Assert.Equal(scanned, Data.commands.Values.Select(c => c.GetType().FullName).ToList());
    }

    [Fact]
    public void HelpListsEveryCommandAndMatchesTheExactName()
    {
        Run("help");
        // Takes everything after the heading, which works because the help text is the last thing
        // logged.
        var list = Lines.SkipWhile(l => l != "[HELP] Available Commands:").Skip(1).ToList();
        // Adding or removing a command changes this count and may shift the indexes below.
        Assert.Equal(28, list.Count);
        Assert.Equal("exit : Exits the game", list[0]);
        Assert.Equal("clear : Clears the console output and/or views", list[7]);
        Assert.Equal("AreaMap : Gives three stars to a range of levels of a restaurant", list[8]);
        Assert.Equal("WheelGameDebug : Moves the lucky wheel's last reset back by a number of days", list[27]);
        // Every command says what it does, in the console's language, and how it is used.
        Assert.All(DevConsole.listAllCommands(), c =>
        {
            Assert.False(string.IsNullOrWhiteSpace(c.summary), c.name + " has no summary");
            Assert.False(string.IsNullOrWhiteSpace(c.help), c.name + " has no usage");
            // Characters from 0x2E80 up include the Chinese and Japanese scripts, so one of them
            // means the text was left untranslated.
            Assert.True((c.summary + c.help).All(ch => ch < 0x2E80), c.name + " has an untranslated text");
        });

        Run("help GainGold");
        Assert.Equal(["[HELP] Help for command : GainGold", "Summary : Adds gold", "    usage: GainGold amount"], Lines[^3..]);
        Run("help AreaMap");
        Assert.Contains("[HELP] Help for command : AreaMap", Lines);
        Assert.StartsWith("    usage: AreaMap world first-level last-level", Last, StringComparison.Ordinal);
        // A typed command may be in any case, but help looks for the exact name.
        Run("help areamap");
        Assert.Equal("[HELP] Could not find help for command areamap", Last);
        Run("help clear");
        Assert.Equal("            clear views     -> Clears all Views", Last);
    }

    [Fact]
    public void TheCompletionPanelShowsHelpAliasesAndMatches()
    {
        // A known command followed by more text shows its help, whatever the case and however
        // incomplete the next word is.
        Assert.Equal(new TimeCommand().help, DevConsole.AutoPanelContent("TIME sc"));
        // An alias typed in full shows what it stands for instead of a list of matches.
        Assert.StartsWith("<color=lime><b>Alias</b></color> <color=orange>Cls</color> => <color=yellow>clear</color>:\n", DevConsole.AutoPanelContent("Cls"),
            StringComparison.Ordinal);
        var matches = DevConsole.AutoPanelContent("scr");
        Assert.Contains("<color=yellow>screen</color> <i>Sets or gets various informations regarding screen</i>", matches, StringComparison.Ordinal);
        Assert.Contains("<color=yellow>screenshot</color>", matches, StringComparison.Ordinal);
        Assert.DoesNotContain("exit", matches, StringComparison.Ordinal);

        mConsole.SetVisibility(true);
        // Setting the text is enough to show or hide the panel; no frame has to be stepped in
        // between.
        mConsole.InputField!.text = "he";
        Assert.True(mConsole.AutoPanelRoot!.activeSelf);
        mConsole.InputField.text = "";
        Assert.False(mConsole.AutoPanelRoot.activeSelf);
    }

    [Fact]
    public void TimeScaleReadsNumbersOnly()
    {
        Run("time scale 0.5");
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal("[TIME] Set Time Scale to : 0.5", Last);
        // A word that is no number is reported and leaves the earlier 0.5 in place.
        Run("time scale half");
        Assert.Equal("[TIME] Could not set timeScale to half", Last);
        Assert.Equal(0.5f, Time.timeScale);
        Run("pause");
        Assert.Equal(0f, Time.timeScale);
        // Unpause sets the scale to 1; it does not return to the 0.5 that was set before the
        // pause.
        Run("unpause");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ScreenshotsClampTheirFactorAndNeverShareAName()
    {
        // The factor is held to at most 5. Text that is no number, or more than one argument,
        // falls back to 1.
        Assert.Equal(5, ScreenshotCommand.SizeFactor(["9"]));
        Assert.Equal(1, ScreenshotCommand.SizeFactor(["x"]));
        Assert.Equal(3, ScreenshotCommand.SizeFactor(["3"]));
        Assert.Equal(1, ScreenshotCommand.SizeFactor(["3", "4"]));
        // The line says what is saved: the window's size, and a factor that is not applied.
        Assert.Equal("Taking Screenshot at the window's 800x1400 (factor 3 not applied: no larger frame is rendered) : a.png",
            ScreenshotCommand.Announcement(3, 800, 1400, "a.png"));
        Assert.Equal("Taking Screenshot at the window's 800x1400 : a.png", ScreenshotCommand.Announcement(1, 800, 1400, "a.png"));

        // The random folder name keeps runs side by side from seeing each other's files, which
        // would change the names checked here.
        var folder = Path.Combine(Path.GetTempPath(), "zov-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A fixed time makes the name predictable: 5 March, 9:07:03 gives 20260305-090703, each
        // part padded to its full width.
        var at = new DateTime(2026, 3, 5, 9, 7, 3);
        var first = ScreenshotCommand.FileName(folder, "Menu", at);
        Assert.EndsWith("Plimo-ZovKitchen-Menu-20260305-090703.png", first, StringComparison.Ordinal);
        // The file has to exist before the second call, because a name counts as taken only when
        // it is on disk.
        File.WriteAllText(first, "taken");
        var second = ScreenshotCommand.FileName(folder, "Menu", at);
        // Folder, label and time are the same, so only the existing file can make the names
        // differ. The padded stamps compared next are 20260111-011111 and 20261101-111111.
        Assert.NotEqual(first, second);
        // 1 Jan 11:11:11 and 11 Jan 1:11:11 wrote one name before the stamp was padded.
        Assert.NotEqual(ScreenshotCommand.FileName(folder, "Menu", new DateTime(2026, 1, 11, 1, 11, 11)),
            ScreenshotCommand.FileName(folder, "Menu", new DateTime(2026, 11, 1, 11, 11, 11)));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void KeysAndFingerCountsFireOnceWhenTheyChange()
    {
        // A key held for five frames counts as one press.
        Host.KeyDown(KeyCode.Backslash);
        Host.Step(5);
        Host.KeyUp(KeyCode.Backslash);
        Host.Step();
        Assert.True(mConsole.bConsoleVisible);

        // Enough lines to scroll several pages, so the moves below do not run into the top.
        for (var i = 0; i < 300; i++)
            DevConsole.Log("filler " + i, false);
        Host.KeyDown(KeyCode.PageUp);
        Host.Step(5);
        Host.KeyUp(KeyCode.PageUp);
        var afterOne = mConsole.m_Scroll;
        // Five held frames moved the log by one page from its end, not by five.
        Assert.Equal(Data.lines.Count - 2 * mConsole.PageSize, afterOne);

        // Two fingers: up one page, once. One finger: down one page.
        Touches(2);
        Host.Step(3);
        // The same two fingers rest for three frames, yet only the change in their number scrolls.
        Assert.Equal(afterOne - mConsole.PageSize, mConsole.m_Scroll);
        Touches(1);
        Host.Step(3);
        Assert.Equal(afterOne, mConsole.m_Scroll);

        // Four fingers close it once, a fifth opens it again.
        Touches(4);
        Host.Step(3);
        Assert.False(mConsole.bConsoleVisible);
        // The count goes straight from four to five without lifting the hand, and that change
        // alone opens the console again.
        Touches(5);
        Host.Step(3);
        Assert.True(mConsole.bConsoleVisible);
        // Touches are shared input state, so they are cleared before the next test.
        Touches(0);
        Host.Step();
    }

    static void Touches(int count)
    {
        // Replaces the whole set of touches. The fingers stand still at different places, so
        // nothing but their number can act on the console.
        var touches = new Touch[count];
        for (var i = 0; i < count; i++)
            touches[i] = new Touch { fingerId = i, position = new Vector2(100 + i * 50, 300), phase = TouchPhase.Stationary };
        InputState.SetTouches(touches);
    }

    [Fact]
    public void AViewReplacesTheLogAndTheRingReturnsToIt()
    {
        mConsole.SetVisibility(true);
        Run("stat");
        Run("stat");
        // The second "stat" returns to the view already open instead of adding another.
        Assert.Single(Data.views);
        Assert.Equal(0, mConsole.m_CurrentView);
        Assert.False(mConsole.InputField!.gameObject.activeSelf);
        // The view writes its text while frames run, so it needs a few steps before it can be
        // read.
        Host.Step(3);
        Assert.Contains("Current Scene:", mConsole.LogText!.text, StringComparison.Ordinal);
        // The ring runs from -1, the log, to the last view. With one view, 1 is past the end and
        // wraps to -1, and -2 wraps back to 0.
        mConsole.SetView(1);
        Assert.Equal(-1, mConsole.m_CurrentView);
        mConsole.SetView(-2);
        Assert.Equal(0, mConsole.m_CurrentView);
        // "Cls" is an alias of clear, so this also shows that the argument survives the expansion.
        // With no view left, the log and its input field return.
        Run("cls views");
        Assert.Empty(Data.views);
        Assert.Equal(-1, mConsole.m_CurrentView);
        Assert.True(mConsole.InputField.gameObject.activeSelf);
    }

    // ---- cheats ----

    static int CmdExecutedLines(List<(LogType type, string text)> logs) => logs.Count(l => l.text.Contains(CheatCommand.kExecuted, StringComparison.Ordinal));

    /// <summary>
    /// Two kinds of restaurant: 101 names a table of its own, so its levels are found without a
    /// loaded package, while 102 has an empty path and depends on one.
    /// </summary>
    const string kWorldMaps = """
        {"101":{"ID":101,"isHotReload":false,"subTablePath":"Restaurants/101","totalStars":75},
         "102":{"ID":102,"isHotReload":true,"subTablePath":"","totalStars":15}}
        """;

    // On the world map no level table is loaded; in a level the loaded one may be another restaurant's.
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"201":{"ID":201},"202":{"ID":202}}""")]
    public void AreaMapRecordsEachLevelOnceAndClearsOnlyItsRestaurant(string loadedLevels)
    {
        LoadTables([("WorldMap", kWorldMaps), ("LevelData", loadedLevels)]);
        var records = Storage.levelDataStarStates.Value;
        // The storage id is the restaurant times 1000 plus the level, so 101102 is level 102 of
        // restaurant 101. The second record belongs to 102 and must survive each command here.
        records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101102, starState = 1 });
        records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 102101, starState = 2 });
        Storage.star.Value = 4;

        // The trailing 0 keeps the restaurant's other records; without it they are cleared first.
        // Levels 101 to 103 end with three records, beside the one of restaurant 102.
        Run("AreaMap 101 101 103 0");
        Assert.Equal(4, records.Count);
        Assert.Single(records, r => r.levelDataStorageId == 101102);
        Assert.All(records.Where(r => r.levelDataStorageId / 1000 == 101), r => Assert.Equal(3, r.starState));
        Assert.Equal(9, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).starCount);
        // 101102 had 1 star: the range gains 8.
        Assert.Equal(12, Storage.star.Value);

        Run("AreaMap 101 102 102");
        // The kept record of 102 now comes first, because 101's records were removed and the new
        // one was added at the end.
        Assert.Equal(new[] { 102101, 101102 }, records.Select(r => r.levelDataStorageId));
        Assert.Equal(3, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).starCount);

        Restart();
        Assert.Equal(2, Storage.levelDataStarStates.Value.Count);
        // The clear took 101's nine stars off, the new record gave three.
        Assert.Equal(6, Storage.star.Value);
        Assert.Equal(2, CmdExecutedLines(Logs));
    }

    // The player's stars follow the records, as a level's end keeps them: held records (level:stars
    // of restaurant 101; restaurant 102 always holds 2), stars spent on restaurants, the command,
    // and the player's stars after a reload.
    [Theory]
    [InlineData("", 0, "AreaMap 101 101 105 0", 17)]
    [InlineData("101:2,102:3,104:1", 0, "AreaMap 101 101 105 0", 17)]
    [InlineData("101:2,102:3,110:1", 0, "AreaMap 101 101 105 0", 18)]
    [InlineData("101:2,102:3,110:1", 0, "AreaMap 101 101 103", 11)]
    [InlineData("101:3,102:3,103:3", 0, "AreaMap 101 104 104", 5)]
    [InlineData("101:3,102:3,103:3", 0, "AreaMap 101 101 103", 11)]
    [InlineData("101:3,102:3,103:3", 10, "AreaMap 101 101 101", 0)]
    [InlineData("101:1", 2, "AreaMap 101 101 102 0", 6)]
    public void AreaMapLeavesThePlayersStarsWithTheRecords(string held, int spent, string command, int stars)
    {
        LoadTables([("WorldMap", kWorldMaps), ("LevelData", "{}")]);
        var records = Storage.levelDataStarStates.Value;
        // This record and its two stars stand apart from the command's restaurant and must come
        // through unchanged.
        records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 102201, starState = 2 });
        Economy.GainWorldMapDataServeStarCount(102, 2);
        // An empty string gives no pairs, so the first case starts with no record for restaurant
        // 101.
        foreach (var pair in held.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (level, star) = (int.Parse(pair.Split(':')[0], CultureInfo.InvariantCulture), int.Parse(pair.Split(':')[1], CultureInfo.InvariantCulture));
            records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101000 + level, starState = star });
            // The restaurant's own count has to rise with its records, or the comparison at the
            // end would start from a mismatch.
            Economy.GainWorldMapDataServeStarCount(101, star);
        }
        // With 3, 3 and 3 held plus 2 from restaurant 102 and 10 spent, the player has 1. Clearing
        // nine and giving three would make -5, so the balance stops at 0.
        Storage.star.Value = records.Sum(r => r.starState) - spent;
        // Adding to the list in place does not pass through the Value setter, so the entry is
        // marked as changed by hand before the save.
        Storage.levelDataStarStates.ManualMarkDirty();
        Storage.Save();

        Run(command);
        Restart();
        var kept = Storage.levelDataStarStates.Value;
        Assert.Equal(stars, Storage.star.Value);
        // Once stars have been spent the balance is rightly lower than the records' sum, so the
        // two are compared only when nothing was spent.
        if (spent == 0)
            Assert.Equal(kept.Sum(r => r.starState), Storage.star.Value);
        Assert.Equal(kept.Where(r => r.levelDataStorageId / 1000 == 101).Sum(r => r.starState), Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).starCount);
        Assert.Equal(2, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 102).starCount);
        Assert.Contains(kept, r => r.levelDataStorageId == 102201 && r.starState == 2);
    }

    [Fact]
    public void AreaMapOnTheWorldMapGivesTheRangeItsStarsAsInALevel()
    {
        LoadTables([("WorldMap", kWorldMaps), ("LevelData", "{}")]);
        var records = Storage.levelDataStarStates.Value;
        // 3 + 3 + 2 + 2 makes the 10 stars set below for both the restaurant and the player.
        foreach (var (level, stars) in new[] { (101, 3), (102, 3), (103, 2), (104, 2) })
            records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101000 + level, starState = stars });
        Economy.GainWorldMapDataServeStarCount(101, 10);
        Storage.star.Value = 10;
        Storage.levelDataStarStates.ManualMarkDirty();
        Storage.Save();

        Run("AreaMap 101 101 105 0");
        Assert.Equal(1, CmdExecutedLines(Logs));
        Restart();
        // Sorted before comparing, since only the set of levels matters: the four held ones are
        // raised and 105 is added.
        Assert.Equal(new[] { 101101, 101102, 101103, 101104, 101105 }, Storage.levelDataStarStates.Value.Select(r => r.levelDataStorageId).Order());
        Assert.All(Storage.levelDataStarStates.Value, r => Assert.Equal(3, r.starState));
        Assert.Equal(15, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).starCount);
        Assert.Equal(15, Storage.star.Value);
        // The map's progress must agree with the 15 stars saved, five levels at three each.
        Utilities.GetAreaMapStarProgress(101, out float current, out _);
        Assert.Equal(15f, current);
    }

    [Fact]
    public void AreaMapForADownloadedRestaurantUsesItsLoadedPackage()
    {
        LoadTables([("WorldMap", kWorldMaps), ("LevelData", "{}")]);
        var resources = ResourceManager.Instance!;
        // The package counts for restaurant 102 only because this id says so. Names and contents
        // are matched by position, so LevelData is the second entry in both.
        resources.LoadedStageTableId = 102;
        resources.StageDeserializeObj.localTableDataSeriData = new LocalTableDataSeriData
        {
            dataTableNames = ["MakeData", "LevelData"],
            dataTableContents = ["{}", """{"201":{"ID":201},"202":{"ID":202},"203":{"ID":203}}"""],
        };
        // The range runs to 250 but the package ends at 203, so only 202 and 203 get records,
        // worth six stars.
        Run("AreaMap 102 202 250");
        Restart();
        Assert.Equal(new[] { 102202, 102203 }, Storage.levelDataStarStates.Value.Select(r => r.levelDataStorageId));
        Assert.Equal(6, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 102).starCount);
    }

    // A command that cannot give the stars it names leaves the save as it was and says why.
    [Theory]
    [InlineData("AreaMap 102 201 205", "restaurant 102's levels are not loaded")]
    [InlineData("AreaMap 999 101 105", "no restaurant has the id 999")]
    [InlineData("AreaMap 101 1 5 0", "restaurant 101 has no level from 1 to 5")]
    public void AreaMapThatCannotRunChangesNothing(string line, string reason)
    {
        LoadTables([("WorldMap", kWorldMaps), ("LevelData", "{}")]);
        Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 101101, starState = 2 });
        Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 102201, starState = 1 });
        Economy.GainWorldMapDataServeStarCount(101, 2);
        Economy.GainWorldMapDataServeStarCount(102, 1);
        // Matches the records' 2 + 1, so any star given or taken by a refused command would show.
        Storage.star.Value = 3;
        Storage.levelDataStarStates.ManualMarkDirty();
        Storage.Save();

        Run(line);
        Assert.Contains(reason, Last, StringComparison.Ordinal);
        Assert.Equal(0, CmdExecutedLines(Logs));
        // Looks at the values in memory first and then after a restart, so a change is caught
        // whether or not it reached the save.
        foreach (var check in new[] { false, true })
        {
            if (check)
                Restart();
            Assert.Equal(new[] { 101101, 102201 }, Storage.levelDataStarStates.Value.Select(r => r.levelDataStorageId));
            Assert.Equal(2, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).starCount);
            Assert.Equal(1, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 102).starCount);
            Assert.Equal(3, Storage.star.Value);
        }
    }

    [Fact]
    public void ConsuDiamondStopsAtZeroAndReportsTheSpendOnce()
    {
        var spent = new List<string>();
        // Joins the message's arguments into one string, so both the amount and the number of
        // reports can be checked.
        MessageManager.Instance.Subscribe(MessageConstant.kConsumDiamond, a => spent.Add(string.Join(",", a!)));
        Storage.diamond.Value = 5;
        Run("ConsuDiamond 10");
        Assert.Equal(0, Storage.diamond.Value);
        // Ten were asked for but only five were held, and the report gives the five really spent.
        Assert.Equal(new[] { "5" }, spent);
        Restart();
        Assert.Equal(0, Storage.diamond.Value);
    }

    [Theory]
    [InlineData("AreaMap 101 x 103")]
    [InlineData("ServeCustomer 101")]
    [InlineData("OpAchi 1 1")]
    [InlineData("GainGold lots")]
    [InlineData("CompleteAchi 99")]
    [InlineData("Day7CheckIn 5")]
    public void ABadArgumentChangesAndSavesNothing(string line)
    {
        Storage.goldCoin.Value = 7;
        // Seven coins are saved beforehand, so the restart at the end reads 7 unless the bad line
        // wrote something.
        Storage.Save();
        var before = Storage.levelDataStarStates.Value.Count;
        var lines = Data.lines.Count;
        Run(line);
        // One line saying what the command expects; nothing reaches the engine's log.
        Assert.Equal(lines + 1, Data.lines.Count);
        var command = line.Split(' ')[0];
        // For "GainGold lots" the line has to start with "[GAINGOLD] GainGold: " and end with a
        // usage that names the command and its first argument.
        Assert.Matches("^\\[" + command.ToUpperInvariant() + "\\] " + command + ": .+ \\(usage: " + command + " [a-z]", Last);
        Assert.DoesNotContain(Logs, l => l.type is LogType.Exception or LogType.Error);
        Assert.Equal(0, CmdExecutedLines(Logs));
        Assert.Equal(before, Storage.levelDataStarStates.Value.Count);
        Assert.False(AchievementManager.Instance.achievements[0].isCompleted);
        Assert.Empty(Storage.worldMapDataStates.Value);
        Restart();
        Assert.Equal(7, Storage.goldCoin.Value);
    }

    // Typed as a player types: after a failed line the field is empty and still has the focus, so
    // the next line goes in at once and Return runs it, not the failed one.
    [Theory]
    [InlineData("ChangeLv zz")]
    [InlineData("GainGold abc")]
    [InlineData("ChangeLv")]
    [InlineData("AreaMap 101")]
    public void AfterABadLineTheFieldKeepsTheFocusAndReturnRunsTheNextLine(string bad)
    {
        mConsole.SetVisibility(true);
        Host.Step();
        var field = mConsole.InputField!;
        // The text goes in through the host's keyboard, so it arrives only if opening the console
        // gave the field the focus.
        Host.TypeText(bad);
        Host.Step();
        Assert.Equal(bad, field.text);
        Host.PressKey(KeyCode.Return);
        Host.Step();
        Assert.Equal("", field.text);
        Assert.True(field.isFocused);
        Host.TypeText("GainGold 5");
        Host.Step();
        Host.PressKey(KeyCode.Return);
        Host.Step();
        Assert.Equal(5, Storage.goldCoin.Value);
        // Return on an empty field must run nothing; repeating the last command would make 10
        // coins.
        Host.PressKey(KeyCode.Return);
        Host.Step();
        Assert.Equal(5, Storage.goldCoin.Value);
        Assert.True(field.isFocused);
        Assert.DoesNotContain(Logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void CheatsEditTheSaveAndSayTheyRan()
    {
        Run("GainGold 250");
        Run("GainStar 3");
        Run("ChangeLv 3");
        // Marks achievement 2 as completed without claiming it, which the two checks below tell
        // apart.
        Run("OpAchi 2 1 true");
        Run("ServeCustomer 101 40");
        Run("Piggybank");
        Run("GotInfinityPower");
        Run("GotInfinityPower");
        Run("ClearGuide");
        // Nine lines ran, one of them twice, and each must report once.
        Assert.Equal(9, CmdExecutedLines(Logs));
        Assert.Equal(2, Economy.GetInventoryCountContainAbsent(InventoryConstant.kInfinitePowerInv));
        var achievement = AchievementManager.Instance.achievements.First(a => a.GetId() == 2);
        Assert.True(achievement.isCompleted);
        Assert.False(achievement.isAcqReward);

        // From here on the values come from the save, so a cheat that changed only memory would
        // fail.
        Restart();
        Assert.Equal(250, Storage.goldCoin.Value);
        Assert.Equal(3, Storage.star.Value);
        Assert.Equal(3, Storage.lv.Value);
        Assert.Equal(10, Storage.piggyBankCounter.Value);
        Assert.Equal(40, Storage.worldMapDataStates.Value.Single(w => w.worldMapId == 101).serveCustomerCount);
        Assert.True(AchievementManager.Instance.achievements.First(a => a.GetId() == 2).isCompleted);
    }

    [Fact]
    public void TheWheelDebugResetsTheDayOnlyWhenItMovesTheDate()
    {
        Storage.wheelRefreshDate.Value = Clock.Ticks;
        Storage.todayWheelNum.Value = 1;
        // Moving the date by 0 days changes nothing, so the day's spin stays counted; moving it by
        // 1 clears the count.
        Run("WheelGameDebug 0");
        Assert.Equal(1, Storage.todayWheelNum.Value);
        Run("WheelGameDebug 1");
        Assert.Equal(0, Storage.todayWheelNum.Value);
    }
}

/// <summary>A player's run: no console, no console template.</summary>
public sealed class PlayerRunConsoleTests : DirectorTest
{
    [Fact]
    public void APlayersRunHasNoConsole()
    {
        // The switch is turned off before anything registers, so the registration and the boot
        // below both run as a player's.
        DeveloperRun.Enabled = false;
        new ZovGameEntry().Register();
        RegisterGame();
        BootAndSettle();
        // Looks in three places: a live object in the scene, the static reference and the template
        // a console would be built from.
        Assert.Null(EngineObject.FindObjectOfType<DevConsole>());
        Assert.Null(DevConsole.s_Console);
        Assert.False(Resources.HasTemplate(ConsoleUtility.ConsoleUtility.kPrefabName));
    }
}
