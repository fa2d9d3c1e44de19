/*
 * Lays out tutorial bubble texts with real fonts and gathers those that spill out of their bubble,
 * push it off the screen or draw nothing. The constructor installs a font service only if both
 * font families are found, and the test fails at once without it. The test goes through window
 * sizes, languages and templates, building each template under the panel and measuring one text
 * after another. Screen size and language are shared state, which it sets back at the end.
 */
using Zov.Engine;
using Zov.Engine.Raylib;
using Zov.Engine.Rendering;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Tests.Content;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>
/// Every text every tutorial bubble shows, in every language the game ships, laid out with the fonts
/// the game draws with: each stays inside its bubble's face, and the bubble on the screen.
/// </summary>
public class TutorialTextFitTests : TutorialTest
{
    private readonly RaylibFontService? mFonts;

    public TutorialTextFitTests()
    {
        var files = RaylibFontService.FindFontFiles();
        // Both names have to occur in the found paths, in this letter case. Otherwise mFonts stays
        // null, and the test stops with a message instead of measuring with some other font.
        if (files.Any(f => f.Contains("DejaVu", StringComparison.Ordinal)) && files.Any(f => f.Contains("Droid", StringComparison.Ordinal)))
            Fonts.service = mFonts = new RaylibFontService(files);
    }

    public override void Dispose()
    {
        // The base is disposed first, so the font service still exists while the engine that uses
        // it is taken down.
        base.Dispose();
        mFonts?.Dispose();
    }

    /// <summary>Each bubble of a template with every text key it is given: its own and the ones its steps set.</summary>
    private static IEnumerable<(GenericGuideItem Bubble, string Key)> Texts(GameObject template)
    {
        // Inactive bubbles and exit actions count too. Two steps that set the same key on a bubble
        // yield the same pair twice; the caller removes repeats.
        var flow = template.GetComponent<TutorialFlowControl>()!;
        foreach (var bubble in template.GetComponentsInChildren<GenericGuideItem>(true))
        {
            yield return (bubble, bubble.TextKey);
            foreach (var step in flow._tutorialSteps)
                foreach (var set in step._onStepAwake.Concat(step._onStepStart).Concat(step._onStepExit).OfType<SetGenericGuideItemText>())
                    if (set._genericGuideItem == bubble)
                        yield return (bubble, PoEditSyncer.IsMarkup(set._textKey) ? PoEditSyncer.MarkupKey(set._textKey) : set._textKey);
        }
    }

    [Fact]
    public void EveryTutorialTextStaysInsideItsBubbleInEveryLanguage()
    {
        Assert.True(mFonts != null, "the game's fonts (fonts-dejavu-core, fonts-droid-fallback) are not installed");
        var content = Path.Combine(StageTestKit.RepoRoot, "content");
        // Codes come from the file names, "ru.src.json" giving "ru". Sorted, they have to equal
        // the game's own list, so a file without a code or a code without a file fails here.
        var shipped = Directory.GetFiles(Path.Combine(content, "i18N-src"), "*.src.json").Select(f => Path.GetFileName(f)[..^".src.json".Length]).Order().ToList();
        Assert.Equal(shipped, i18N.kLanguageCodes.Order().ToList());
        // A template is named by its path below the content folder, without extension and with
        // forward slashes, such as "Tutorials/Sample".
        var templates = Directory.GetFiles(Path.Combine(content, "Tutorials"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f)[..^".json".Length].Replace('\\', '/')).Order().ToList();
        Assert.NotEmpty(templates);

        var faults = new List<string>();
        var laidOut = 0;
        try
        {
            // Glyphs are drawn at the window's pixel size, so a line may break elsewhere in a bigger window.
            foreach (var (width, height) in new[] { (720, 1280), (800, 1400), (1080, 1920) })
            foreach (var code in shipped)
            {
                Screen.SetSize(width, height);
                Host.Step();
                // Comparing the returned code stops the test from measuring one language under the
                // name of another.
                Assert.Equal(code, i18N.LoadLanguage(code));
                foreach (var path in templates)
                {
                    var template = TutorialTemplates.Instantiate(path, Panel.transform, out var error);
                    Assert.True(template != null, path + ": " + error);
                    // ToList collects the pairs before the loop starts to switch bubbles on and
                    // change their texts, so those changes cannot affect the walk.
                    foreach (var (bubble, key) in Texts(template!).Distinct().ToList())
                    {
                        var shown = bubble.gameObject.activeSelf;
                        // An inactive bubble is switched on for the measurement. The frame after
                        // SetText lets the layout take up the new text, and the earlier state is
                        // put back afterwards.
                        bubble.gameObject.SetActive(true);
                        bubble.SetText("_(\"" + key + "\")");
                        Host.Step();
                        var where = width + "x" + height + " " + code + " " + path + " " + bubble.name + " \"" + key + "\": ";
                        if (TutorialPlacement.TextOutsideFace(bubble) is { } outside)
                            faults.Add(where + outside);
                        var box = TutorialPlacement.ScreenBox((RectTransform)bubble.transform);
                        // A box that just touches an edge passes: from 0 to 720 is still inside a
                        // window 720 wide.
                        if (box.Min.Y < 0 || box.Max.Y > Screen.height || box.Min.X < 0 || box.Max.X > Screen.width)
                            faults.Add(where + "bubble " + box + " leaves the screen");
                        // A text without glyphs has nothing that could spill out, so the face
                        // check alone would not show that it is blank.
                        if (TutorialPlacement.Glyphs(bubble.text!).Any(g => g.Max.Y - g.Min.Y <= 0) || bubble.text!.glyphCount == 0)
                            faults.Add(where + "nothing drawn");
                        bubble.gameObject.SetActive(shown);
                        laidOut++;
                    }
                    EngineObject.DestroyImmediate(template!);
                }
            }
        }
        finally
        {
            // In a finally block because an assertion in the loops can throw, and later tests
            // would then start with another window size or language.
            Screen.SetSize(720, 1280);
            i18N.LoadLanguage(i18N.kDefaultLanguage);
        }
        Assert.True(faults.Count == 0, laidOut + " texts laid out:\n" + string.Join("\n", faults));
    }
}
