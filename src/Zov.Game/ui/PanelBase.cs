using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>How a panel is hidden.</summary>
public enum EPanelHideLevel
{
    FrameOut = 0,
    Deactivate = 1,
    Invalid = 2,
}

/// <summary>
/// Base of every screen: the result code reported when it closes, hide and recover, an input-lock
/// counter and the early-destroy, destroy and hide events.
/// </summary>
public class PanelBase : UIBehaviour
{
    public const int kPanelArgumentExit = 1;
    public const int kPanelArgumentHierarchyExit = 2;
    public static readonly Vector3 kPanelFrameOutPosition = new(10000f, 10000f, 10000f);

    private RectTransform? mCacheRectTransform;
    public CanvasGroup? rootCanvasGroup;
    private int mPanelLockCounter;
    public int panelArgument;

    public event Action<PanelBase>? OnPanelEarlyDestroy;

    public event Action<PanelBase, int>? OnPanelDestroy;

    public event Action<PanelBase, int>? OnPanelHide;

    public bool PanelIsHidden { get; set; }

    public bool PanelIsLocked => mPanelLockCounter > 0;

    /// <summary>The number of locks held (never below 0).</summary>
    public int PanelLockCounter => mPanelLockCounter;

    public virtual EPanelHideLevel PanelHideLevel => EPanelHideLevel.Deactivate;

    public RectTransform CacheRectTransform
    {
        get
        {
            if (mCacheRectTransform == null || !mCacheRectTransform.IsAlive())
            {
                mCacheRectTransform = rectTransform;
            }

            return mCacheRectTransform;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        panelArgument = kPanelArgumentExit;
        PoEditSyncer.Replace(transform, 0);
        // A panel that stays open (or hidden) across a language switch follows it at once.
        MessageManager.Instance?.Subscribe(MessageConstant.kLanguageChange, OnPanelLanguageChange);
    }

    private void OnPanelLanguageChange(object?[]? args)
    {
        if (this.IsAlive())
            PoEditSyncer.Replace(transform, 0);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        MessageManager.Instance?.Unsubscribe(MessageConstant.kLanguageChange, OnPanelLanguageChange);
        PoEditSyncer.DisposeCacheDict(transform);
        OnPanelDestroy?.Invoke(this, panelArgument);
        OnPanelDestroy = null;
        OnPanelHide = null;
    }

    public virtual void HidePanel()
    {
        PanelIsHidden = true;
        switch (PanelHideLevel)
        {
            case EPanelHideLevel.Deactivate:
                gameObject.SetActive(false);
                break;
            case EPanelHideLevel.FrameOut:
                CacheRectTransform.localPosition = kPanelFrameOutPosition;
                break;
        }

        var handlers = OnPanelHide;
        OnPanelHide = null;
        handlers?.Invoke(this, panelArgument);
    }

    public virtual void RecoveryHiddenPanel()
    {
        PanelIsHidden = false;
        switch (PanelHideLevel)
        {
            case EPanelHideLevel.Deactivate:
                gameObject.SetActive(true);
                break;
            case EPanelHideLevel.FrameOut:
                CacheRectTransform.localPosition = Vector3.Zero;
                break;
        }
    }

    /// <summary>Takes one input lock: the panel ignores input while any lock is held.</summary>
    public virtual void PushLockCounter()
    {
        mPanelLockCounter++;
        if (rootCanvasGroup != null && rootCanvasGroup.IsAlive() && rootCanvasGroup.blocksRaycasts)
        {
            rootCanvasGroup.blocksRaycasts = false;
        }
    }

    /// <summary>
    /// Gives one lock back. A pop without a matching push is refused (and logged): letting the
    /// counter go below 0 would leave the next push's lock on for good.
    /// </summary>
    public virtual void PopLockCounter()
    {
        if (mPanelLockCounter <= 0)
        {
            Debug.LogWarning("PopLockCounter without a matching push on " + name, this);
            return;
        }

        mPanelLockCounter--;
        if (mPanelLockCounter == 0 && rootCanvasGroup != null && rootCanvasGroup.IsAlive() && !rootCanvasGroup.blocksRaycasts)
        {
            rootCanvasGroup.blocksRaycasts = true;
        }
    }

    public void TriggerPanelEarlyDestroy() => OnPanelEarlyDestroy?.Invoke(this);

    protected void InvokeEarlyDestroy() => OnPanelEarlyDestroy?.Invoke(this);
}
