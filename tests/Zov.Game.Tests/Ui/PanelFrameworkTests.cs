/*
 * Pins down the rules that panels share: how they are grouped and stacked, hidden and recovered,
 * locked against input, destroyed with a result code, and made as singletons. The tests drive
 * small test panels through the Ui manager and read back transforms, flags and event codes.
 * Destruction is checked after a host step, whereas hiding and locking are checked at once. The
 * last test covers how the canvas scaler picks its match value.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

public class PanelFrameworkTests : UiTestBase
{
    [Fact]
    public void GroupsAreOrderedByIdSoAHigherGroupIsHitFirst()
    {
        var groups = Ui.GetUiGroups();
        Assert.Equal(6, groups.Length);
        for (var i = 0; i < groups.Length; i++)
        {
            // Id, array index and sibling index must agree. Later siblings are drawn over earlier
            // ones, so this is what places a higher group on top.
            Assert.Same(groups[i], Ui.GetUiGroupTransform((uint)i));
            Assert.Equal(i, groups[i]!.GetSiblingIndex());
        }

        // Opened in the reverse order of their groups: the popup (3) must still be on top of the base panel (0).
        var popup = Ui.InstantiatePanel<TestPopupPanel>()!;
        var basePanel = Ui.InstantiatePanel<TestBasePanel>()!;
        Assert.Same(Ui.GetUiGroupTransform(3), popup.transform.parent);
        Assert.Same(Ui.GetUiGroupTransform(0), basePanel.transform.parent);
        Host.Step();

        var hits = new List<RaycastResult>();
        // The results come topmost first. Finding the base panel among them as well proves that
        // both lie under the point and that stacking decided the winner.
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(360, 640) }, hits);
        Assert.Same(popup.gameObject, hits[0].gameObject);
        Assert.Contains(hits, h => h.gameObject == basePanel.gameObject);
    }

    [Fact]
    public void APanelBearsItsTemplateNameAndSecondCopiesGoOnTop()
    {
        var a = Ui.InstantiatePanel<TestPopupPanel>()!;
        var b = Ui.InstantiatePanel<TestPopupPanel>()!;
        Assert.NotSame(a, b);
        Assert.Equal("TestPopupPanel", a.name);
        // A higher sibling index means drawn later, so the second copy covers the first.
        Assert.True(b.transform.GetSiblingIndex() > a.transform.GetSiblingIndex());
        // A zero sizeDelta means the panel is exactly as large as the rectangle its anchors span.
        Assert.Equal(Vector2.Zero, ((RectTransform)a.transform).sizeDelta);
    }

    [Fact]
    public void AnUnknownGroupOrTemplateMakesNoPanel()
    {
        // Ids run from 0 to 5, so 9 is out of range. The lookup and the panel call both answer
        // null instead of throwing, as does a valid group with an unknown template name.
        Assert.Null(Ui.GetUiGroupTransform(9));
        Assert.Null(Ui.InstantiatePanel<TestPopupPanel>(9u));
        Assert.Null(Ui.InstantiatePanel<TestPopupPanel>(Ui.GetUiGroupTransform(0), "NoSuchPanel"));
    }

    [Fact]
    public void ResetUiGroupLiftsAPanelIntoAnotherGroup()
    {
        var panel = Ui.InstantiatePanel<TestBasePanel>()!;
        // This popup takes index 0 in group 3, so the lifted panel must land at index 1, above
        // what is already there.
        Ui.InstantiatePanel<TestPopupPanel>();
        Ui.ResetUiGroup(panel, 3);
        Assert.Same(Ui.GetUiGroupTransform(3), panel.transform.parent);
        Assert.Equal(1, panel.transform.GetSiblingIndex());
    }

    [Fact]
    public void DeactivateHideNotifiesOnceAndRecoverFiresNothing()
    {
        var panel = Ui.InstantiatePanel<TestPopupPanel>()!;
        var hides = new List<int>();
        panel.OnPanelHide += (_, code) => hides.Add(code);
        // The hide event passes on this value, so one 4 is expected. The second HidePanel finds
        // the panel already hidden and must add nothing, and neither may the recovery.
        panel.panelArgument = 4;
        panel.HidePanel();
        Assert.True(panel.PanelIsHidden);
        Assert.False(panel.gameObject.activeSelf);
        panel.HidePanel();
        Assert.Equal([4], hides);
        panel.RecoveryHiddenPanel();
        Assert.False(panel.PanelIsHidden);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal([4], hides);
    }

    [Fact]
    public void FrameOutHideParksThePanelAndRecoverBringsItBack()
    {
        var panel = Ui.InstantiatePanel<TestFrameOutPanel>()!;
        panel.HidePanel();
        // This kind of panel stays active when hidden and is moved to the parking position
        // instead; recovery puts it back at the local origin.
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(PanelBase.kPanelFrameOutPosition, panel.transform.localPosition);
        panel.RecoveryHiddenPanel();
        Assert.Equal(Vector3.Zero, panel.transform.localPosition);
    }

    [Fact]
    public void LocksNestAndOnlyTheLastPopTurnsInputOn()
    {
        var panel = Ui.InstantiatePanel<TestPopupPanel>()!;
        panel.PushLockCounter();
        panel.PushLockCounter();
        // Two pushes and one pop leave the counter at 1, so the panel is still locked and its
        // canvas group lets no raycasts be blocked. The second pop reaches 0 and restores input.
        panel.PopLockCounter();
        Assert.True(panel.PanelIsLocked);
        Assert.False(panel.rootCanvasGroup!.blocksRaycasts);
        panel.PopLockCounter();
        Assert.False(panel.PanelIsLocked);
        Assert.True(panel.rootCanvasGroup.blocksRaycasts);
    }

    [Fact]
    public void AnUnpairedPopDoesNotLockInputForGoodLater()
    {
        var panel = Ui.InstantiatePanel<TestPopupPanel>()!;
        panel.PopLockCounter();
        // The counter stops at 0. If it fell to -1, the push and pop that follow would end at -1
        // and no longer balance.
        Assert.Equal(0, panel.PanelLockCounter);
        panel.PushLockCounter();
        panel.PopLockCounter();
        Assert.False(panel.PanelIsLocked);
        Assert.True(panel.rootCanvasGroup!.blocksRaycasts);
    }

    [Fact]
    public void APanelWithoutACanvasGroupStillCountsLocks()
    {
        var panel = Ui.InstantiatePanel<TestPopupPanel>()!;
        // The lock state comes from the counter, so push and pop must work without a canvas group
        // to switch.
        panel.rootCanvasGroup = null;
        panel.PushLockCounter();
        Assert.True(panel.PanelIsLocked);
        panel.PopLockCounter();
        Assert.False(panel.PanelIsLocked);
    }

    /// <summary>
    /// A null case leaves panelArgument untouched and expects the plain exit code; the other cases
    /// expect the value that was set.
    /// </summary>
    [Theory]
    [InlineData(null, PanelBase.kPanelArgumentExit)]
    [InlineData(PanelBase.kPanelArgumentHierarchyExit, PanelBase.kPanelArgumentHierarchyExit)]
    [InlineData(3, 3)]
    public void TheDestroyEventCarriesTheResultCode(int? set, int expected)
    {
        var panel = Ui.InstantiatePanel<TestPopupPanel>()!;
        var codes = new List<int>();
        panel.OnPanelDestroy += (p, code) => { Assert.Same(panel, p); codes.Add(code); };
        if (set is { } code)
        {
            panel.panelArgument = code;
        }

        EngineObject.Destroy(panel.gameObject);
        Host.Step();
        Assert.Equal([expected], codes);
    }

    [Fact]
    public void ASingletonPanelIsMadeOnceAndIsGoneForTheRunOnceDestroyed()
    {
        var first = TestSingletonPanel.Instance!;
        Assert.Same(first, TestSingletonPanel.Instance);
        Assert.True(TestSingletonPanel.Available);
        Assert.Same(Ui.GetUiGroupTransform(5), first.transform.parent);
        // After the destroy, reading Instance gives null and does not build a replacement.
        // ResetSingleton lifts that block, and the next read makes a panel again.
        EngineObject.Destroy(first.gameObject);
        Host.Step();
        Assert.Null(TestSingletonPanel.Instance);
        Assert.False(TestSingletonPanel.Available);
        TestSingletonPanel.ResetSingleton();
        Assert.NotNull(TestSingletonPanel.Instance);
    }

    /// <summary>
    /// The result is 1 to match height and 0 to match width. 1280/720 is about 1.78 and gives 1,
    /// while 1650/1000 is 1.65 and still gives 0, so the switch lies between those two ratios.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1650, 1000, 0f)]
    [InlineData(720, 1280, 0f)]
    public void TheScalerMatchesHeightOnlyOnWideScreens(float width, float height, float expected) =>
        Assert.Equal(expected, CanvasScalerExtra.MatchFor(width, height));
}
