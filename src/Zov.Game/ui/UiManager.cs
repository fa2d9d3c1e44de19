using System.Numerics;
using System.Reflection;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// The interface root: six groups under one root canvas, drawn in ascending id order. Panels are
/// made from the templates "UI/" + class name under the group their class names.
/// </summary>
[MonoSingletonFromResource(kTemplatePath)]
public class UiManager : MonoSingleton<UiManager>
{
    public const string kTemplatePath = "[UiManager]";
    public const string kPanelTemplateFolder = "UI/";
    private const int kCloneSuffixLength = 7; // "(Clone)"

    [Serializable]
    public sealed class GroupInfo
    {
        public uint groupId;
        public Transform? groupTransform;
    }

    public GroupInfo[] groupInfos = [];
    private PointerEventData? mCachePointEventData;
    public Camera? uiCamera;
    public Canvas? rootCanvas;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        var copies = new GroupInfo[groupInfos.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = new GroupInfo { groupId = groupInfos[i].groupId, groupTransform = map.Resolve(groupInfos[i].groupTransform) };
        }

        groupInfos = copies;
    }

    public PointerEventData CachePointEventData => mCachePointEventData ??= new PointerEventData(EventSystem.current);

    /// <summary>The group's transform, or null when no group has that id.</summary>
    public Transform? GetUiGroupTransform(uint groupIdentifier)
    {
        foreach (var info in groupInfos)
        {
            if (info.groupId == groupIdentifier)
            {
                return info.groupTransform;
            }
        }

        return null;
    }

    public Transform?[] GetUiGroups()
    {
        var result = new Transform?[groupInfos.Length];
        for (var i = 0; i < groupInfos.Length; i++)
        {
            result[i] = groupInfos[i].groupTransform;
        }

        return result;
    }

    /// <summary>Moves an open panel into another group, above that group's other panels.</summary>
    public void ResetUiGroup(PanelBase panel, uint groupIdentifier)
    {
        if (!panel.IsAlive())
        {
            return;
        }

        var rt = panel.rectTransform;
        rt.SetParent(GetUiGroupTransform(groupIdentifier), true);
        rt.SetAsLastSibling();
        rt.sizeDelta = Vector2.Zero;
        rt.localScale = Vector3.One;
    }

    /// <summary>The group a panel class names through its attribute; 0 without one.</summary>
    public static uint GetPanelGroup(Type panelType) =>
        panelType.GetCustomAttribute<UiGroupAttribute>(false)?.groupIdentifier ?? 0u;

    public T? InstantiatePanel<T>() where T : PanelBase => InstantiatePanel<T>(GetPanelGroup(typeof(T)));

    public T? InstantiatePanel<T>(uint groupIdentifier) where T : PanelBase =>
        InstantiatePanel<T>(GetUiGroupTransform(groupIdentifier));

    public T? InstantiatePanel<T>(Transform? parent) where T : PanelBase => InstantiatePanel<T>(parent, typeof(T).Name);

    public T? InstantiatePanel<T>(Canvas canvas) where T : PanelBase => InstantiatePanel<T>(GetUiGroupTransform(0));

    /// <summary>Makes a panel from "UI/" + <paramref name="panelName"/> as the last child of the parent.</summary>
    public T? InstantiatePanel<T>(Transform? parent, string panelName) where T : PanelBase
    {
        if (parent == null || !parent.IsAlive())
        {
            return null;
        }

        var template = Resources.Load<GameObject>(kPanelTemplateFolder + panelName);
        if (template == null)
        {
            Debug.LogError("Panel template not found: " + kPanelTemplateFolder + panelName);
            return null;
        }

        var go = Instantiate(template, parent.position, parent.rotation, parent);
        if (go.name.Length >= kCloneSuffixLength && go.name.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            go.name = go.name[..^kCloneSuffixLength];
        }

        if (go.transform is RectTransform rt)
        {
            rt.SetAsLastSibling();
            rt.sizeDelta = Vector2.Zero;
            rt.localScale = Vector3.One;
        }

        return go.GetComponent<T>();
    }
}
