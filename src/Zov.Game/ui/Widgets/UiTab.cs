using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>A tab group: one button per tab, an active and an inactive look, content shown for the current tab only.</summary>
public class UiTab : MonoBehaviour
{
    public sealed class Tab
    {
        public Button? btn;
        public GameObject? btnActiveStateGo;
        public GameObject? btnDeactiveStateGo;
        public GameObject? contentGo;
        public GameObject?[] attachContentGos = [];
        public bool contentGoActiveOptimize = true;
    }

    public Tab[] tabs = [];
    public bool autoActiveFirstTab = true;
    private readonly List<Action> mClickHandlers = new();

    public event Action<int, int>? OnChange;

    public int CurrentIndex { get; private set; } = -1;

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        var copy = new Tab[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            var t = tabs[i];
            copy[i] = new Tab
            {
                btn = map.Resolve(t.btn),
                btnActiveStateGo = map.Resolve(t.btnActiveStateGo),
                btnDeactiveStateGo = map.Resolve(t.btnDeactiveStateGo),
                contentGo = map.Resolve(t.contentGo),
                attachContentGos = t.attachContentGos.Select(g => map.Resolve(g)).ToArray(),
                contentGoActiveOptimize = t.contentGoActiveOptimize,
            };
        }
        tabs = copy;
    }

    protected override void Awake()
    {
        mClickHandlers.Clear();
        for (var i = 0; i < tabs.Length; i++)
        {
            var index = i;
            Action handler = () => TriggerOnChange(index);
            mClickHandlers.Add(handler);
            tabs[i].btn?.onClick.AddListener(handler);
        }
        CurrentIndex = -1;
        foreach (var tab in tabs)
        {
            SetActive(tab.btnActiveStateGo, false);
            SetActive(tab.btnDeactiveStateGo, true);
            SetActive(tab.contentGo, false);
            foreach (var go in tab.attachContentGos)
                SetActive(go, false);
        }
        if (autoActiveFirstTab && tabs.Length > 0)
            TriggerOnChange(0);
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < tabs.Length && i < mClickHandlers.Count; i++)
            if (tabs[i].btn.IsAlive())
                tabs[i].btn!.onClick.RemoveListener(mClickHandlers[i]);
        mClickHandlers.Clear();
    }

    /// <summary>Selects tab <paramref name="index"/> exactly as a click on its button does.</summary>
    public void TriggerOnChange(int index)
    {
        if (index == CurrentIndex)
            return;
        var last = CurrentIndex;
        CurrentIndex = index;
        Redraw(last, index);
        OnChange?.Invoke(last, index);
    }

    private void Redraw(int last, int index)
    {
        var next = tabs[index];
        if (last >= 0)
        {
            var old = tabs[last];
            SetActive(old.btnActiveStateGo, false);
            SetActive(old.btnDeactiveStateGo, true);
            var shared = next.contentGoActiveOptimize && old.contentGo != null && ReferenceEquals(old.contentGo, next.contentGo);
            if (!shared)
                SetActive(old.contentGo, false);
            foreach (var go in old.attachContentGos)
                SetActive(go, false);
        }
        SetActive(next.btnActiveStateGo, true);
        SetActive(next.btnDeactiveStateGo, false);
        if (next.contentGo.IsAlive() && !(next.contentGoActiveOptimize && next.contentGo!.activeSelf))
            next.contentGo!.SetActive(true);
        foreach (var go in next.attachContentGos)
            SetActive(go, true);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive())
            go!.SetActive(active);
    }
}
