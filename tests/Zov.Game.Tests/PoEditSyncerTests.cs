/*
 * Checks that PoEditSyncer.Replace swaps _("key") markup in a tree's Text components for
 * translations and adds an amount to their font sizes. The translation table and its error log are
 * static, so the constructor sets them and Dispose puts the log back.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Tests;

public sealed class PoEditSyncerTests : GameTest
{
    private readonly HeadlessHost mHost = new();
    private readonly Action<string> mOldLog = i18N.ErrorLog;

    public PoEditSyncerTests()
    {
        i18N.ErrorLog = _ => { };
        i18N.Initialize(new() { ["Tips"] = "Hint", ["Cancel"] = "Back" });
    }

    public override void Dispose()
    {
        i18N.ErrorLog = mOldLog;
        mHost.Dispose();
        base.Dispose();
    }

    private static Text AddText(Transform parent, string name, string content, int size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        return text;
    }

    [Fact]
    public void ReplaceTranslatesFromTheFirstFoundMarkupAndSize()
    {
        var root = new GameObject("panel").transform;
        var title = AddText(root, "title", "_(\"Tips\")", 20);
        var deep = AddText(AddText(root, "box", "plain", 12).transform, "button", "_(\"Cancel\")", 14);

        // Replace runs twice on purpose: the amount is added to the first size seen, so 20 gives
        // 22 and not 24.
        PoEditSyncer.Replace(root, 2);
        PoEditSyncer.Replace(root, 2);

        Assert.Equal(("Hint", 22), (title.text, title.fontSize));
        Assert.Equal(("Back", 16), (deep.text, deep.fontSize));
        Assert.Equal("plain", root.Find("box")!.GetComponent<Text>()!.text);

        // The title now reads "Hint", without markup. The new wording can only come from the
        // remembered key, and an amount of 0 brings the size back to 20.
        i18N.Initialize(new() { ["Tips"] = "Подсказка", ["Cancel"] = "Отмена" });
        PoEditSyncer.Replace(root, 0);
        Assert.Equal(("Подсказка", 20), (title.text, title.fontSize));
        Assert.Equal("Отмена", deep.text);
    }

    [Fact]
    public void AfterDisposeCacheDictTheTranslationIsNoLongerRetranslated()
    {
        var root = new GameObject("panel").transform;
        var title = AddText(root, "title", "_(\"Tips\")", 20);
        PoEditSyncer.Replace(root, 0);

        // With the remembered key dropped, "Hint" is plain text to the next Replace, so the new
        // table has nothing to translate.
        PoEditSyncer.DisposeCacheDict(root);
        i18N.Initialize(new() { ["Tips"] = "提示" });
        PoEditSyncer.Replace(root, 0);

        Assert.Equal("Hint", title.text);
    }

    [Fact]
    public void TreeWithoutTextsIsLeftAlone()
    {
        var root = new GameObject("panel").transform;
        new GameObject("child").transform.SetParent(root, false);

        PoEditSyncer.Replace(root, 3);
        PoEditSyncer.Replace(null, 3);

        Assert.Equal(1, root.childCount);
    }
}
