/*
 * Shows one value of an upgrade either as a before and after pair or, at the top level, as a
 * single final amount. Initialize turns on the matching group and caption, then writes the amounts
 * through SetText, which formats them the same way in any device language. It can be called again
 * to show another value in the same row.
 */
using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Menus;

/// <summary>One before/after value row of the selected upgrade: quantity, price or preparation time.</summary>
public class UpgradePanelNumericItem : MonoBehaviour
{
    /// <summary>
    /// The modes must stay consecutive, because Initialize tests them as one range.
    /// </summary>
    public const int kModeQuantity = 0;
    public const int kModePrice = 1;
    public const int kModePrepareTime = 2;

    public GameObject? nameEachQuantityTextGo;
    public GameObject? eachPriceTextGo;
    public GameObject? prepareTimeTextGo;
    public Text? amount1Text;
    public Text? amount2Text;
    public Text? amountMaxText;
    public GameObject? noMaxGo;
    public GameObject? maxGo;

    public int Mode { get; private set; } = -1;

    public void Initialize(bool isLevelMax, int mode, float beforeAmount, float afterAmount)
    {
        Mode = mode;
        UpgradePanel.SetActive(noMaxGo, !isLevelMax);
        UpgradePanel.SetActive(maxGo, isLevelMax);
        // Any other mode, such as -1, leaves the captions as they were, but the amounts below are
        // still written.
        if (mode is >= kModeQuantity and <= kModePrepareTime)
        {
            UpgradePanel.SetActive(nameEachQuantityTextGo, mode == kModeQuantity);
            UpgradePanel.SetActive(eachPriceTextGo, mode == kModePrice);
            UpgradePanel.SetActive(prepareTimeTextGo, mode == kModePrepareTime);
        }

        if (isLevelMax)
        {
            SetText(amountMaxText, afterAmount);
        }
        else
        {
            SetText(amount1Text, beforeAmount);
            SetText(amount2Text, afterAmount);
        }
    }

    /// <summary>The shortest decimal form of a value: a whole number without a point.</summary>
    public static string FormatAmount(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, float value)
    {
        if (text != null)
            text.text = FormatAmount(value);
    }
}
