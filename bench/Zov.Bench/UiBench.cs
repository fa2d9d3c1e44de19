/*
 * Times UIRuntime.UpdateCanvases on a fixed screen, once with nothing changed and once with every
 * graphic changed. Setup restarts the engine, builds the screen and runs a few updates so that the
 * first build of everything is not measured. It keeps the images and texts that BuildScreen
 * returns, because the second benchmark edits them before its update. Both benchmarks return the
 * length of the draw list's vertices, which gives the measured work a result that is used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Bench;

/// <summary>
/// One interface frame (canvas scaling, layout, mesh rebuilds, draw list) of a screen of 500
/// graphics, 200 of them texts, in 20 panels with vertical layouts.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class UiBench
{
    readonly List<Image> mImages = new();
    readonly List<Text> mTexts = new();
    /// <summary>
    /// Switches between 0 and 1 and selects the colour and text of the next AllChanged call.
    /// </summary>
    int mFlip;

    /// <summary>Builds the screen; shared with the allocation test.</summary>
    public static (List<Image> images, List<Text> texts) BuildScreen()
    {
        var images = new List<Image>();
        var texts = new List<Text>();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        for (int p = 0; p < 20; p++)
        {
            var panel = new GameObject("Panel " + p, typeof(RectTransform));
            var prt = (RectTransform)panel.transform;
            prt.SetParent(canvasGo.transform, false);
            prt.sizeDelta = new Vector2(250, 380);
            // Four columns and five rows: panel 0 is at (-400, 760), panel 5 at (-135, 370) and
            // panel 19 at (395, -800). The steps of 265 and 390 leave gaps of 15 and 10 between
            // panels of 250 by 380.
            prt.anchoredPosition = new Vector2(-400 + (p % 4) * 265, 760 - (p / 4) * 390);
            images.Add(panel.AddComponent<Image>());
            var v = panel.AddComponent<VerticalLayoutGroup>();
            v.spacing = 2;
            v.childForceExpandHeight = false;
            for (int r = 0; r < 24; r++)
            {
                var row = new GameObject("Row", typeof(RectTransform));
                row.transform.SetParent(prt, false);
                ((RectTransform)row.transform).sizeDelta = new Vector2(240, 14);
                // Rows 0 to 6 and 12 to 18 become images, 14 per panel, and the other 10 become
                // texts. With the panel's own image that is 15 * 20 = 300 images and 10 * 20 = 200
                // texts, exactly the two limits. If the loops grow, rows past the limits stay
                // empty.
                if (r % 12 < 7 && images.Count < 300)
                {
                    var img = row.AddComponent<Image>();
                    img.color = new Color(0.5f, 0.6f, 0.7f);
                    images.Add(img);
                }
                else if (texts.Count < 200)
                {
                    var t = row.AddComponent<Text>();
                    t.fontSize = 12;
                    t.text = "Order " + r + " · soup";
                    texts.Add(t);
                }
                // Image and text rows ask for the same height, equal to the 14 they were sized
                // with.
                row.AddComponent<LayoutElement>().preferredHeight = 14;
            }
        }
        return (images, texts);
    }

    [GlobalSetup]
    public void Setup()
    {
        BenchSupport.SilenceEngineLog();
        EngineLoop.Reset();
        EngineLoop.Initialize(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "zov-bench"),
            TemporaryCachePath = Path.Combine(Path.GetTempPath(), "zov-bench", "cache"),
            LogSink = static (_, _, _) => { },
        });
        // Creates game objects, so it must follow the engine's initialization.
        var (images, texts) = BuildScreen();
        mImages.AddRange(images);
        mTexts.AddRange(texts);
        // Lets the new screen settle, so that Unchanged starts with no work left over from
        // building it.
        for (int i = 0; i < 3; i++) UIRuntime.UpdateCanvases(force: false);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int Unchanged()
    {
        UIRuntime.UpdateCanvases(force: false);
        return UIRuntime.DrawList.Vertices.Length;
    }

    /// <summary>Every image recoloured and every text rewritten (which also re-runs the layouts).</summary>
    [Benchmark]
    public int AllChanged()
    {
        // The first call turns 0 into 1 and picks the colour the rows were not built with, so even
        // that call is a real change.
        mFlip ^= 1;
        var c = mFlip == 0 ? new Color(0.5f, 0.6f, 0.7f) : new Color(0.7f, 0.6f, 0.5f);
        foreach (var img in mImages) img.color = c;
        // Both texts are 15 characters long, so the two states carry the same amount of text.
        string s = mFlip == 0 ? "Order 12 · soup" : "Order 12 · pie!";
        foreach (var t in mTexts) t.text = s;
        UIRuntime.UpdateCanvases(force: false);
        return UIRuntime.DrawList.Vertices.Length;
    }
}
