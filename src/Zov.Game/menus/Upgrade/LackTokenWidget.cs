using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The tip beside a price the player cannot pay; its button opens the shop on its first tab.</summary>
public class LackTokenWidget : MonoBehaviour
{
    public Button? confirmBtn;

    /// <summary>The shop the tip opened last (null until one opened).</summary>
    public PanelBase? OpenedMall { get; private set; }

    protected override void Awake()
    {
        gameObject.SetActive(false);
        if (confirmBtn != null)
        {
            confirmBtn.gameObject.SetActive(false);
            confirmBtn.onClick.AddListener(OnConfirmBtnClicked);
        }
    }

    protected override void OnDestroy()
    {
        confirmBtn?.onClick.RemoveListener(OnConfirmBtnClicked);
    }

    public void PopupTip(bool isShow)
    {
        gameObject.SetActive(isShow);
        if (confirmBtn != null)
            confirmBtn.gameObject.SetActive(isShow);
    }

    public void OnConfirmBtnClicked()
    {
        // On its first tab (coins for diamonds).
        OpenedMall = Shop.OpenMall();
    }
}
