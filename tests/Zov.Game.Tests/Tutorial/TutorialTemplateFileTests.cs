/*
 * Tests tutorial templates written as JSON at three levels: reading a string into objects and
 * steps, playing files through the panel, and checking the repository's content folder. The
 * reading tests hand TutorialTemplates.Read a root object, then look at the steps it returns, the
 * objects it builds under that root and the names it could not resolve. The play test writes the
 * same sample into a temporary content folder before the base constructor runs, then steps the
 * host frame by frame. The content tests check templates, language sources and the tutorial table
 * against each other.
 */
using System.Text.Json;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Tests.Content;
using Zov.Game.Tutorial;
using WaitForSeconds = Zov.Game.Tutorial.WaitForSeconds;

namespace Zov.Game.Tests.Tutorial;

public class TutorialTemplateFileTests : TutorialTest
{
    /// <summary>
    /// The reading test and the play test share this text, so a changed name, order or value has to
    /// be matched in both. The comment line and the comma after onFinished go beyond strict JSON,
    /// so a successful read also shows that the reader accepts them. Next starts inactive, which
    /// lets the play test see that it has been switched on.
    /// </summary>
    internal const string kSample = """
        {
          // a bubble, a button that ends the first step, then a wait for a discard
          "objects": [
            { "$type": "Node", "name": "Group", "position": [0, -200], "size": [600, 300] },
            { "$type": "GuideBubble", "name": "Bubble", "parent": "Group", "textKey": "Skip" },
            { "$type": "Button", "name": "Next", "parent": "Group", "textKey": "OK", "position": [0, -100], "size": [240, 90], "active": false }
          ],
          "steps": [
            { "stepName": "hello", "endStepTrigger": { "$type": "WaitButton", "button": "Group/Next" },
              "onStepStart": [ { "$type": "SetAllowOverCook", "allowOverCook": true }, null ] },
            { "stepName": "drop", "endStepTrigger": { "$type": "WaitCallEnd", "callEndType": "FoodDropped" } },
            { "stepName": "never", "isDisabled": true, "endStepTrigger": { "$type": "WaitForSeconds", "seconds": 2.5 } }
          ],
          "onFinished": [ { "$type": "ToggleBuff", "buffType": "Thermostat" } ],
        }
        """;

    [Fact]
    public void AFileNamesItsRecordsByTypeAndItsObjectsByName()
    {
        var root = new GameObject("root", typeof(RectTransform));
        var file = TutorialTemplates.Read(kSample, root.transform, out var unresolved);
        Assert.Empty(unresolved);
        Assert.Equal(3, file.steps.Count);
        var button = Assert.IsType<WaitButton>(file.steps[0]._endStepTrigger)._button;
        // The trigger's button is written as a path from the root and has to give the very
        // component in the built tree, hence Same and not Equal.
        Assert.Same(root.transform.Find("Group/Next")!.GetComponent<Button>(), button);
        Assert.False(button!.gameObject.activeSelf);
        Assert.True(Assert.IsType<SetAllowOverCook>(file.steps[0]._onStepStart[0])._allowOverCook);
        // A null in an action list keeps its slot, so the list has two entries and the positions
        // of the others do not shift.
        Assert.Null(file.steps[0]._onStepStart[1]);
        Assert.Equal(CallEndType.FoodDropped, Assert.IsType<WaitCallEnd>(file.steps[1]._endStepTrigger)._callEndType);
        Assert.Equal(2.5f, Assert.IsType<WaitForSeconds>(file.steps[2]._endStepTrigger)._seconds);
        // A disabled step is still read in full, trigger included, which is why the count above is
        // 3 and not 2.
        Assert.True(file.steps[2]._isDisabled);
        Assert.Equal(BuffType.Thermostat, Assert.IsType<ToggleBuff>(file.onFinished[0])._buffType);
        Assert.NotNull(root.transform.Find("Group/Bubble")!.GetComponent<GenericGuideItem>());
    }

    /// <summary>
    /// Each row breaks one rule: an unknown trigger type, a misspelt property, an action without
    /// $type, a parent that no object has, a position with one number, and an array at the top
    /// level. ThrowsAny accepts JsonException and types derived from it, so a null reference or
    /// other stray exception fails the row.
    /// </summary>
    [Theory]
    [InlineData("""{ "steps": [ { "endStepTrigger": { "$type": "WaitForever" } } ] }""")]
    [InlineData("""{ "steps": [ { "stepNmae": "typo" } ] }""")]
    [InlineData("""{ "steps": [ { "onStepStart": [ { "allowOverCook": true } ] } ] }""")]
    [InlineData("""{ "objects": [ { "$type": "Node", "name": "A", "parent": "Missing" } ] }""")]
    [InlineData("""{ "objects": [ { "$type": "Node", "name": "A", "position": [1] } ] }""")]
    [InlineData("""[]""")]
    public void ABadFileIsRefused(string json)
    {
        var root = new GameObject("root", typeof(RectTransform));
        Assert.ThrowsAny<JsonException>(() => TutorialTemplates.Read(json, root.transform, out _));
    }

    /// <summary>
    /// A name that leads to no object is treated more softly than a malformed file: Read returns
    /// normally, leaves the field null and reports the name together with the component type it
    /// wanted.
    /// </summary>
    [Fact]
    public void ANameWithoutObjectIsReportedAndLeftEmpty()
    {
        var root = new GameObject("root", typeof(RectTransform));
        var file = TutorialTemplates.Read("""{ "steps": [ { "endStepTrigger": { "$type": "WaitButton", "button": "Nope" } } ] }""", root.transform, out var unresolved);
        Assert.Null(((WaitButton)file.steps[0]._endStepTrigger!)._button);
        Assert.Equal(["Nope (Button)"], unresolved);
    }
}

public class TutorialTemplatePlayTests : TutorialTest
{
    /// <summary>
    /// Has to be static, because the constructor needs the folder before any instance field of the
    /// test could be used. The GUID keeps separate runs out of each other's folder.
    /// </summary>
    private static readonly string sFolder = Path.Combine(Path.GetTempPath(), "zov-tutorial-" + Guid.NewGuid().ToString("N"));

    public TutorialTemplatePlayTests() : base(MakeContent())
    {
    }

    /// <summary>
    /// Runs as the argument of the base constructor, so both files are on disk before the base
    /// class receives the folder as its content path.
    /// </summary>
    private static string MakeContent()
    {
        Directory.CreateDirectory(Path.Combine(sFolder, "Tutorials"));
        File.WriteAllText(Path.Combine(sFolder, "Tutorials", "Sample.json"), TutorialTemplateFileTests.kSample);
        // The text stops inside an object, so it cannot be parsed, and playing row 7002 has to
        // fail.
        File.WriteAllText(Path.Combine(sFolder, "Tutorials", "Broken.json"), "{ \"steps\": [ { \"$type\": 1 ");
        return sFolder;
    }

    [Fact]
    public void ATemplateFilePlaysThroughTheScheduler()
    {
        // Both rows exist in the table, so 7002 fails because of its file and not for want of a
        // row. Playing 7001 afterwards shows that the failure leaves the panel usable.
        Rows(Row(7001, 0, path: "Tutorials/Sample"), Row(7002, 0, path: "Tutorials/Broken"));
        Assert.False(Panel.TryPlayTutorial(7002));
        Assert.Contains(Errors, e => e.Contains("No Tutorial Prefab, tutorialId:7002", StringComparison.Ordinal));

        Assert.True(Panel.TryPlayTutorial(7001));
        Host.Step(3);
        // The search includes inactive objects, so a button that was never switched on fails the
        // next assertion instead of not being found here.
        var button = Panel.GetComponentsInChildren<Button>(true).Single(b => b.name == "Next");
        Assert.True(button.gameObject.activeSelf);
        button.onClick.Invoke();
        Host.Step(2);
        // Index 1 is the step "drop": the click has ended "hello".
        Assert.Equal(1, Panel.Player.FlowControl!.CurrentStepIndex);
        // The trigger has to be listening before the call is raised, since the raise below is what
        // ends the step.
        Assert.True(WaitCallEnd.Call.HasListeners);
        WaitCallEnd.Raise(CallEndType.FoodDropped);
        Host.Step(3);
        // The third step is disabled, so ending "drop" finishes the tutorial without its wait: the
        // panel stops, 7001 is marked exactly once and no template object stays under the panel.
        Assert.False(Panel.IsRunning);
        Assert.Equal([7001], Marks.MarkCalls);
        Assert.Empty(Panel.transform.Cast<Transform>());
    }

    public override void Dispose()
    {
        base.Dispose();
        // Deleting comes after the base has been disposed. An IOException, for example from a file
        // still in use, only leaves a temporary folder behind and does not fail the test.
        try { Directory.Delete(sFolder, true); } catch (IOException) { }
    }
}

/// <summary>The tutorial content the game ships: every table row names a template that reads cleanly.</summary>
public class TutorialContentTests : TutorialTest
{
    [Fact]
    public void EveryShippedTutorialTemplateReads()
    {
        var content = Path.Combine(StageTestKit.RepoRoot, "content");
        var folder = Path.Combine(content, "Tutorials");
        // Without a Tutorials folder the list is empty and both loops over files do nothing, but
        // the table check at the end still runs.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories) : [];
        foreach (var path in files)
        {
            var root = new GameObject("root", typeof(RectTransform));
            // Recording the exception lets the failure message carry the file's path. The out
            // variable declared inside the lambda cannot be used outside it, so a second read
            // fetches the missing names.
            var exception = Record.Exception(() => TutorialTemplates.Read(File.ReadAllText(path), root.transform, out var unresolved));
            Assert.True(exception == null, path + ": " + exception?.Message);
            TutorialTemplates.Read(File.ReadAllText(path), root.transform, out var missing);
            Assert.True(missing.Count == 0, path + ": no object " + string.Join(", ", missing));
            EngineObject.DestroyImmediate(root);
        }

        // Every text a template shows is a key of all three languages.
        foreach (var code in new[] { "en_US", "zh_CN", "ru" })
        {
            var language = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "i18N-src", code + ".src.json")));
            // The pattern runs over the raw file text, where quotes inside a string are still
            // escaped. Group 1 takes the key out of the markup form _(\"Skip\"), group 2 takes a
            // plain "Skip"; both give Skip.
            foreach (var path in files)
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(path),
                             "\"textKey\": \"(?:_\\(\\\\\"([^\\\\]+)\\\\\"\\)|([^\"]+))\""))
                {
                    var key = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                    Assert.True(language.RootElement.TryGetProperty(key, out _), $"{Path.GetFileName(path)}: no {code} text for \"{key}\"");
                }
        }

        var table = File.ReadAllText(Path.Combine(content, "Tables", "Json", "Tutorial.json"));
        new TutorialTable().InitData(table);
        foreach (var row in TutorialTable.Source.Values)
        {
            // The path is tested just as the table holds it. A nextTutorial of 0 or less is not
            // looked up; a positive one has to be the id of another row.
            Assert.True(TutorialTemplates.Exists(row.tutorialPrefabPath), row.ID + ": no template " + row.tutorialPrefabPath);
            if (row.nextTutorial > 0)
                Assert.NotNull(TutorialTable.Get(row.nextTutorial));
        }
    }

    /// <summary>Station words a tutorial text may name and the target each means (two restaurants, one table).</summary>
    private static readonly (string Word, string Key)[] sStations =
    [
        ("grill", "4002"), ("fryer", "4003"), ("soda fountain", "1004"), ("potatoes", "1005"), ("plates?", "4001"),
        ("lettuce", "1002"), ("cheese", "1003"), ("counter", "4101"), ("pot", "4102"), ("steamer", "4103"),
        ("tea dispenser", "1104"), ("eggs", "1103"), ("tray", "1105"),
    ];

    /// <summary>
    /// Station words are matched as whole words in any letter case, in the English text only.
    /// "Grill" calls for 4002 among the mentions, "plates?" matches both "plate" and "plates", and
    /// "pot" does not match inside "potatoes". Misses are gathered over all templates, so one run
    /// shows them together.
    /// </summary>
    [Fact]
    public void EveryStationATutorialTextNamesIsAmongThatTextsMentions()
    {
        // The bubble keeps clear of what its text names only when the template says so for that text.
        var content = Path.Combine(StageTestKit.RepoRoot, "content");
        using var english = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "i18N-src", "en_US.src.json")));
        var missing = new List<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(content, "Tutorials"), "*.json", SearchOption.AllDirectories))
        {
            var root = new GameObject("root", typeof(RectTransform));
            var file = TutorialTemplates.Read(File.ReadAllText(path), root.transform, out _);
            foreach (var bubble in root.GetComponentsInChildren<GenericGuideItem>(true))
            {
                // A bubble shows its own key first and later the keys that awake or start actions
                // set on it, so each of them is checked. Markup is cut down to its key because the
                // English source is looked up by key.
                var keys = new List<string> { bubble.TextKey };
                foreach (var step in file.steps)
                    foreach (var set in step._onStepAwake.Concat(step._onStepStart).OfType<SetGenericGuideItemText>())
                        if (set._genericGuideItem == bubble)
                            keys.Add(PoEditSyncer.IsMarkup(set._textKey) ? PoEditSyncer.MarkupKey(set._textKey) : set._textKey);
                var mentions = bubble.GetComponent<GuideBubbleLayout>()!;
                foreach (var key in keys.Distinct())
                {
                    // A key without English text gives an empty string, which matches no station
                    // word; the test above is the one that reports missing keys.
                    var text = english.RootElement.TryGetProperty(key, out var t) ? t.GetString() ?? "" : "";
                    foreach (var (word, target) in sStations)
                        if (System.Text.RegularExpressions.Regex.IsMatch(text, "\\b" + word + "\\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase)
                            && !mentions.Mentioned(key).Contains(target))
                            missing.Add(Path.GetFileName(path) + " " + bubble.name + " \"" + key + "\" names " + word + " (" + target + ")");
                }
            }
            EngineObject.DestroyImmediate(root);
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
