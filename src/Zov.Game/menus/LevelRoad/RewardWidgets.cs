using System.Collections;
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The five-wins reward: a bar of the levels won towards the next reward and a gift button that
/// grants a random buff when the bar is full.
/// </summary>
public class StatLevelNumGetRewardWidget : MonoBehaviour
{
    public const int kWinsPerReward = 5;
    public const string kReadyAnimState = "Anim1";

    /// <summary>The five rewards a full bar can give: kind and item name.</summary>
    public static readonly (ETokenType Kind, string ItemName)[] kRewards =
    [
        (ETokenType.Thermostat, "thermostat"),
        (ETokenType.Pudding, "pudding"),
        (ETokenType.ExtraCustomer, "extra_customer"),
        (ETokenType.AutomaticServing, "automatic_serving"),
        (ETokenType.InvMagicPan, "inv_magic_pan"),
    ];

    public Text? contentText;
    public Image? rewardProgressImage;
    public GameObject? descContentGo;
    public Button? getRewardBtn;
    public Animator? rewardAnimator;
    public GameObject? canDrawRewardGo;
    public GameObject? cantDrawRewardGo;

    protected override void Awake()
    {
        getRewardBtn?.onClick.AddListener(OnGetRewardBtnClicked);
        Refresh();
        StartCoroutine(RefreshLater());
    }

    protected override void OnDestroy() => getRewardBtn?.onClick.RemoveListener(OnGetRewardBtnClicked);

    private IEnumerator RefreshLater()
    {
        yield return null;
        yield return null;
        yield return null;
        Refresh();
    }

    private static int Counter => GameStorage.Instance?.clearLevelStatRewardCounter?.Value ?? 0;

    public void Refresh()
    {
        var c = Counter;
        var ready = c == kWinsPerReward;
        canDrawRewardGo?.SetActive(ready);
        cantDrawRewardGo?.SetActive(!ready);
        if (ready && rewardAnimator != null && rewardAnimator.HasState(kReadyAnimState))
        {
            rewardAnimator.Play(kReadyAnimState);
        }

        if (rewardProgressImage != null)
        {
            rewardProgressImage.fillAmount = c / (float)kWinsPerReward;
        }

        if (contentText != null)
        {
            contentText.text = CountedText.Format("Play {0} more times to receive rewards", kWinsPerReward - c);
        }

        if (getRewardBtn != null && getRewardBtn.targetGraphic != null)
        {
            getRewardBtn.targetGraphic.material = ready ? null : Utilities.GetUiGrayMaterial();
        }
    }

    public void OnGetRewardBtnClicked()
    {
        var storage = GameStorage.Instance;
        if (storage == null)
        {
            return;
        }

        if (storage.clearLevelStatRewardCounter.Value < kWinsPerReward)
        {
            descContentGo?.SetActive(!descContentGo.activeSelf);
            return;
        }

        var (kind, item) = kRewards[Zov.Engine.Random.Range(0, kRewards.Length)];
        GameBusinessDirector.Instance.DrawStatReward(kind, 1, true, null, "reward", item, string.Empty);
        storage.clearLevelStatRewardCounter.Value = 0;
        storage.Save();
        Refresh();
    }
}

/// <summary>The icon of one reward kind with its amount.</summary>
public class TokenRewardWidget : MonoBehaviour
{
    public Text? numText;
    public GameObject?[] tokenModes = [];

    public void Initialize(int mode, int num)
    {
        for (var i = 0; i < tokenModes.Length; i++)
        {
            tokenModes[i]?.SetActive(mode == i + 1);
        }

        if (numText != null)
        {
            numText.text = num.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The version overlay: the content server's version when it answered, else the application's.</summary>
[UiGroup(5)]
public class VersionPanel : PanelBase
{
    public Text? versionText;

    /// <summary>The text the overlay shows.</summary>
    public static string VersionString()
    {
        if (ResourceManager.Available && ResourceManager.Instance!.IsCdnServerConnectable)
        {
            return ResourceManager.Instance.NetworkVersion ?? string.Empty;
        }

        return Version.UserVersion ?? string.Empty;
    }

    protected override void Awake()
    {
        base.Awake();
        if (versionText != null)
        {
            versionText.text = VersionString();
        }
    }

    protected override void Update() => transform.SetAsLastSibling();
}

/// <summary>Colours a text along a gradient, back and forth every 1.67 s.</summary>
public class VersionCodeFx : MonoBehaviour
{
    public Gradient gradient = new();
    public Text? text;

    /// <summary>The gradient position at a time: a triangle wave 0 → 1 → 0.</summary>
    public static float Phase(float seconds)
    {
        var x = seconds * 1.2f % 2f;
        return 1f - MathF.Abs(x - 1f);
    }

    protected override void Update()
    {
        if (text != null)
        {
            text.color = gradient.Evaluate(Phase(Time.time));
        }
    }
}

/// <summary>The watermark overlay; it has no behaviour of its own.</summary>
[UiGroup(5)]
public class WatermarkPanel : PanelBase
{
}

/// <summary>A debug overlay of the mobile safe area; nothing creates it.</summary>
[UiGroup(5)]
public class MobileAreaDebugPanel : PanelBase
{
}
