/*
 * Groups the object references that the upgrade panel's tabs work with into plain classes that
 * contain no panel logic. Each class has a Remap that builds a new instance, passing its object
 * references through a CloneMap and leaving the source instance unchanged. KitchenFoodSettings
 * calls Remap on its two nested selections, so one call covers the whole group. A field added to
 * any of these classes must be added to its Remap too, or the new instance silently keeps the
 * field's default.
 */
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Menus;

public partial class UpgradePanel
{
    /// <summary>The name, thumbnail and value rows of one selection (the old one fades out, the new one in).</summary>
    public sealed class KitchenFoodSelectData
    {
        public Image? thumbnailsImage;
        public Text? itemNameText;
        /// <summary>
        /// The value rows hang under this parent, and the canvas group beside it lets them fade as
        /// a block, apart from the thumbnail and the name.
        /// </summary>
        public Transform? numericItemParent;
        public CanvasGroup? numericItemCanvasGroup;

        /// <summary>
        /// Unset references are handed to the map like the others, so a partly filled selection can
        /// be remapped too.
        /// </summary>
        internal KitchenFoodSelectData Remap(CloneMap map) => new()
        {
            thumbnailsImage = map.Resolve(thumbnailsImage),
            itemNameText = map.Resolve(itemNameText),
            numericItemParent = map.Resolve(numericItemParent),
            numericItemCanvasGroup = map.Resolve(numericItemCanvasGroup),
        };
    }

    /// <summary>The objects of the kitchenware and food tabs.</summary>
    public sealed class KitchenFoodSettings
    {
        public Transform? upgradeItemParent;
        public UpgradePanelItem? upgradeTemplate;
        public CanvasGroup? itemsFakeCanvasGroup;
        /// <summary>
        /// Both selections start as empty objects and not as null, because Remap calls into them
        /// without a check. They must be separate instances, since the old and the new selection
        /// are on screen together during the change.
        /// </summary>
        public KitchenFoodSelectData oldKitchenFoodSelectData = new();
        public KitchenFoodSelectData newKitchenFoodSelectData = new();
        public Button? currentItemUpgradeBtn;
        public GameObject? currentRewardGo;
        public Image? currentItemPriceGoldCoinImage;
        public Text? currentItemPriceGoldCoinText;
        public Image? currentItemPriceDiamondImage;
        public Text? currentItemPriceDiamondText;
        /// <summary>
        /// Empty by default, never null: Remap enumerates the array without a check, and a null
        /// would throw.
        /// </summary>
        public GameObject[] currentItemPriceDiamondLayoutElements = [];
        public UpgradePanelNumericItem? numericItemTemplate;
        public GameObject? upgradeFxGo;
        /// <summary>
        /// The three curves let thumbnail, name and value rows each follow their own timing. By
        /// default all run from 0 to 1 with an eased start and end.
        /// </summary>
        public AnimationCurve showCurrentItemThumbnailsCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve showCurrentItemNameCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve showCurrentItemAttriCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public LackTokenWidget? lackTokenWidget;

        /// <summary>
        /// Object references go through the map, but the three curves are settings and not scene
        /// objects, so they are passed on as they are. The layout elements are resolved one by one
        /// into a new array of the same length and order.
        /// </summary>
        internal KitchenFoodSettings Remap(CloneMap map) => new()
        {
            upgradeItemParent = map.Resolve(upgradeItemParent),
            upgradeTemplate = map.Resolve(upgradeTemplate),
            itemsFakeCanvasGroup = map.Resolve(itemsFakeCanvasGroup),
            oldKitchenFoodSelectData = oldKitchenFoodSelectData.Remap(map),
            newKitchenFoodSelectData = newKitchenFoodSelectData.Remap(map),
            currentItemUpgradeBtn = map.Resolve(currentItemUpgradeBtn),
            currentRewardGo = map.Resolve(currentRewardGo),
            currentItemPriceGoldCoinImage = map.Resolve(currentItemPriceGoldCoinImage),
            currentItemPriceGoldCoinText = map.Resolve(currentItemPriceGoldCoinText),
            currentItemPriceDiamondImage = map.Resolve(currentItemPriceDiamondImage),
            currentItemPriceDiamondText = map.Resolve(currentItemPriceDiamondText),
            currentItemPriceDiamondLayoutElements = currentItemPriceDiamondLayoutElements.Select(g => map.Resolve(g)!).ToArray(),
            numericItemTemplate = map.Resolve(numericItemTemplate),
            upgradeFxGo = map.Resolve(upgradeFxGo),
            showCurrentItemThumbnailsCurve = showCurrentItemThumbnailsCurve,
            showCurrentItemNameCurve = showCurrentItemNameCurve,
            showCurrentItemAttriCurve = showCurrentItemAttriCurve,
            lackTokenWidget = map.Resolve(lackTokenWidget),
        };
    }

    /// <summary>The objects of the renovation tab.</summary>
    public sealed class RenovationSettings
    {
        public Image? oldRestaurantImage;
        public Image? newRestaurantImage;
        public Image? maxRestaurantImage;
        /// <summary>
        /// The three values come in pairs, the current one and the one after the upgrade.
        /// </summary>
        public Text? extraCustomersFromValueText;
        public Text? extraCustomersToValueText;
        public Text? waitingTimeFromValueText;
        public Text? waitingTimeToValueText;
        public Text? extraTipsFromValueText;
        public Text? extraTipsToValueText;
        public Text? priceGoldCoinText;
        public Text? priceDiamondText;
        /// <summary>
        /// Separate labels for the maximum state, which has one value each and no pair to compare.
        /// </summary>
        public Text? maxExtraCustomersValueText;
        public Text? maxWaitingTimeValueText;
        public Text? maxExtraTipsValueText;
        /// <summary>
        /// Each condition has a text and a slider picture that describe the same progress, so they
        /// need updating together.
        /// </summary>
        public Text? essentialConditionStarText;
        public Image? essentialConditionStarSliderImage;
        public Text? essentialConditionCustomerText;
        public Image? essentialConditionCustomerSliderImage;
        /// <summary>
        /// Each side has two alternative objects, one for the maximum state and one for the rest.
        /// This class does not keep them exclusive; the code that uses it has to switch both of a
        /// pair.
        /// </summary>
        public GameObject? leftPanelNoMaxGo;
        public GameObject? leftPanelMaxGo;
        public GameObject? rightPanelNoMaxGo;
        public GameObject? rightPanelMaxGo;
        public Button? upgradeBtn;
        public GameObject? upgradeFxGo;
        public LackTokenWidget? lackTokenWidget;

        /// <summary>
        /// Every field here is an object reference, so all of them go through the map and the new
        /// instance shares none of its settings by plain copy.
        /// </summary>
        internal RenovationSettings Remap(CloneMap map) => new()
        {
            oldRestaurantImage = map.Resolve(oldRestaurantImage),
            newRestaurantImage = map.Resolve(newRestaurantImage),
            maxRestaurantImage = map.Resolve(maxRestaurantImage),
            extraCustomersFromValueText = map.Resolve(extraCustomersFromValueText),
            extraCustomersToValueText = map.Resolve(extraCustomersToValueText),
            waitingTimeFromValueText = map.Resolve(waitingTimeFromValueText),
            waitingTimeToValueText = map.Resolve(waitingTimeToValueText),
            extraTipsFromValueText = map.Resolve(extraTipsFromValueText),
            extraTipsToValueText = map.Resolve(extraTipsToValueText),
            priceGoldCoinText = map.Resolve(priceGoldCoinText),
            priceDiamondText = map.Resolve(priceDiamondText),
            maxExtraCustomersValueText = map.Resolve(maxExtraCustomersValueText),
            maxWaitingTimeValueText = map.Resolve(maxWaitingTimeValueText),
            maxExtraTipsValueText = map.Resolve(maxExtraTipsValueText),
            essentialConditionStarText = map.Resolve(essentialConditionStarText),
            essentialConditionStarSliderImage = map.Resolve(essentialConditionStarSliderImage),
            essentialConditionCustomerText = map.Resolve(essentialConditionCustomerText),
            essentialConditionCustomerSliderImage = map.Resolve(essentialConditionCustomerSliderImage),
            leftPanelNoMaxGo = map.Resolve(leftPanelNoMaxGo),
            leftPanelMaxGo = map.Resolve(leftPanelMaxGo),
            rightPanelNoMaxGo = map.Resolve(rightPanelNoMaxGo),
            rightPanelMaxGo = map.Resolve(rightPanelMaxGo),
            upgradeBtn = map.Resolve(upgradeBtn),
            upgradeFxGo = map.Resolve(upgradeFxGo),
            lackTokenWidget = map.Resolve(lackTokenWidget),
        };
    }
}
