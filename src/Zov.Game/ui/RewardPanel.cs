/*
 * Two reward popups that share one animation and one card layout. BuildTemplate makes the object
 * tree and wires the fields; Initialize then fills in the amounts and starts PopCoroutine, which
 * grows the pivot, holds it, shrinks it and finally destroys the panel. RewardPanel switches
 * between five prebuilt layouts and takes its amounts from the caller, while OpenGiftBoxPanel has
 * one layout, fixed amounts and a glow that appears once the card is fully in. Neither needs a
 * call to close it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The older reward popup with five fixed layouts; pops in, holds 1 s and pops out.</summary>
[UiGroup(3)]
public class RewardPanel : PanelBase
{
    /// <summary>
    /// The node that PopCoroutine scales; the backdrop is not under it, so it keeps its size while
    /// the card grows and shrinks.
    /// </summary>
    public RectTransform? pivotTransform;
    public Image? goldCoinRewardImage;
    public Image? diamondRewardImage;
    public Text? mode1GoldPriceText;
    public Text? mode2DiamondPriceText;
    public Text? mode4GoldCoinPriceText;
    public Text? mode4DiamondPriceText;
    public Text? mode5GoldPriceText;
    public Text? mode5DiamondPriceText;
    public GameObject? mode1Go;
    public GameObject? mode2Go;
    public GameObject? mode3Go;
    public GameObject? mode4Go;
    public GameObject? mode5Go;

    /// <summary>
    /// Modes count from 1 to 5 and pick the layout of that number; any other value hides all five,
    /// though the popup still runs its time and destroys itself. Call it once for each popup, since
    /// each call starts another coroutine that ends in Destroy.
    /// </summary>
    public void Initialize(int mode, int goldCoin, int diamond)
    {
        GameObject?[] modes = [mode1Go, mode2Go, mode3Go, mode4Go, mode5Go];
        for (var i = 0; i < modes.Length; i++)
        {
            modes[i]?.SetActive(i + 1 == mode);
        }

        // The invariant culture keeps the digits the same in all languages, without group
        // separators: 12500 gives "12500".
        var gold = goldCoin.ToString(CultureInfo.InvariantCulture);
        var gems = diamond.ToString(CultureInfo.InvariantCulture);
        // The amounts go into the texts of all layouts, hidden ones too, so this loop needs no
        // check of the mode. Mode 3 has no amount text.
        foreach (var t in new[] { mode1GoldPriceText, mode4GoldCoinPriceText, mode5GoldPriceText })
        {
            if (t != null)
            {
                t.text = gold;
            }
        }

        foreach (var t in new[] { mode2DiamondPriceText, mode4DiamondPriceText, mode5DiamondPriceText })
        {
            if (t != null)
            {
                t.text = gems;
            }
        }

        // Takes about 2 s in all: 0.5 in, 1 held, 0.5 out. Destroying the object is what raises
        // the panel's destroy event, with panelArgument as the result.
        StartCoroutine(PopCoroutine(pivotTransform, 0.5f, 1f, 0.5f, null, () => Destroy(gameObject)));
    }

    /// <summary>
    /// BuildTemplate wires this image to the icon of mode 1 and the diamond one to that of mode 2,
    /// so the icons of modes 3 to 5 keep their token art.
    /// </summary>
    public void ChangeGoldCoinRewardSprite(Sprite sprite, bool setNativeSize) => ChangeSprite(goldCoinRewardImage, sprite, setNativeSize);

    public void ChangeDiamondRewardImageSprite(Sprite sprite, bool setNativeSize) => ChangeSprite(diamondRewardImage, sprite, setNativeSize);

    private static void ChangeSprite(Image? image, Sprite sprite, bool setNativeSize)
    {
        if (image == null)
        {
            return;
        }

        image.sprite = sprite;
        if (setNativeSize)
        {
            image.SetNativeSize();
        }
    }

    /// <summary>Scales a pivot from 0 to 1 (ease-out), holds, then back to 0, all on the setting-menu clock.</summary>
    internal static IEnumerator PopCoroutine(Transform? pivot, float inTime, float holdTime, float outTime, Action? onShown, Action onDone)
    {
        // The interpolator measures the time and the loop writes one scale a frame. With a null
        // pivot nothing is scaled, but the waits and both callbacks still run.
        var ip = Interpolator.Create(inTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            SetScale(pivot, Math.Clamp(ip.TeaseInOut, 0f, 1f));
            yield return null;
        }

        // Runs once, between growing and holding, so what it switches on is seen for the whole
        // hold.
        onShown?.Invoke();
        yield return CoroutineHelper.WaitForSecondsCoroutine(holdTime, EZovTimeType.P2MenuSetting, false);
        // A new interpolator is made only now, so that the shrink is timed from the end of the
        // hold and not from the start of the popup.
        ip = Interpolator.Create(outTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            SetScale(pivot, Math.Clamp(ip.InvTeaseInOut, 0f, 1f));
            yield return null;
        }

        // Comes last because the callers destroy the panel here, and the pivot with it.
        onDone();
    }

    private static void SetScale(Transform? pivot, float s)
    {
        if (pivot != null)
        {
            pivot.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>A card with a coin and a diamond amount side by side.</summary>
    internal static RectTransform AmountCard(Transform parent, string name, out Text gold, out Text diamond, out Image goldImage, out Image diamondImage)
    {
        // Positions are centres: the amount texts are 220 wide at -120 and 120, so they span -230
        // to -10 and 10 to 230, which leaves 20 between them and 30 to each edge of the 520 card.
        var card = UiBuilder.Card(name, parent, Vector2.Zero, new Vector2(520f, 300f), UiBuilder.kPaper);
        goldImage = UiBuilder.Image(UiBuilder.Node("GoldIcon", card, new Vector2(-120f, 40f), new Vector2(110f, 110f)), UiArt.TokenIcon(1), Color.white);
        diamondImage = UiBuilder.Image(UiBuilder.Node("DiamondIcon", card, new Vector2(120f, 40f), new Vector2(110f, 110f)), UiArt.TokenIcon(2), Color.white);
        gold = UiBuilder.Label("Gold", card, new Vector2(-120f, -70f), new Vector2(220f, 60f), "", 42, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        diamond = UiBuilder.Label("Diamond", card, new Vector2(120f, -70f), new Vector2(220f, 60f), "", 42, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        return card;
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(RewardPanel));
        UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var pivot = UiBuilder.Node("Pivot", root.transform, Vector2.Zero, new Vector2(560f, 360f));
        var panel = root.AddComponent<RewardPanel>();
        panel.pivotTransform = pivot;
        var modes = new GameObject[5];
        for (var i = 0; i < 5; i++)
        {
            // Each layout gets a full card of its own; the switch below hides the parts that its
            // mode does not show and stores the texts that Initialize has to fill.
            var node = UiBuilder.Stretch(UiBuilder.Node("Mode" + (i + 1), pivot));
            modes[i] = node.gameObject;
            var card = AmountCard(node, "Card", out var gold, out var diamond, out var goldImage, out var diamondImage);
            switch (i + 1)
            {
                case 1:
                    panel.mode1GoldPriceText = gold;
                    panel.goldCoinRewardImage = goldImage;
                    diamond.gameObject.SetActive(false);
                    diamondImage.gameObject.SetActive(false);
                    break;
                case 2:
                    panel.mode2DiamondPriceText = diamond;
                    panel.diamondRewardImage = diamondImage;
                    gold.gameObject.SetActive(false);
                    goldImage.gameObject.SetActive(false);
                    break;
                case 3:
                    // Mode 3 shows both icons without amounts, so no text is stored for it.
                    gold.gameObject.SetActive(false);
                    diamond.gameObject.SetActive(false);
                    break;
                case 4:
                    panel.mode4GoldCoinPriceText = gold;
                    panel.mode4DiamondPriceText = diamond;
                    break;
                // Mode 5 is built just like mode 4 and differs only in the fields that hold its
                // texts.
                default:
                    panel.mode5GoldPriceText = gold;
                    panel.mode5DiamondPriceText = diamond;
                    break;
            }

            card.name = "Card";
        }

        (panel.mode1Go, panel.mode2Go, panel.mode3Go, panel.mode4Go, panel.mode5Go) = (modes[0], modes[1], modes[2], modes[3], modes[4]);
        // Starts at zero size, so the card stays unseen until PopCoroutine writes its first scale.
        pivot.localScale = Vector3.Zero;
        return root;
    }
}

/// <summary>The gift-box popup (fixed prices), 4 s in all.</summary>
[UiGroup(3)]
public class OpenGiftBoxPanel : PanelBase
{
    public RectTransform? pivotTransform;
    public GameObject? fxGo;
    public Text? goldPriceText;
    public Text? diamondPriceText;

    public void Initialize(int worldMapId)
    {
        if (goldPriceText != null)
        {
            goldPriceText.text = "10000";
        }

        if (diamondPriceText != null)
        {
            diamondPriceText.text = "50";
        }

        // The glow is switched on after the 0.5 s of growing, stays for the 3 s hold and shrinks
        // with the card, as it is a child of the pivot.
        StartCoroutine(RewardPanel.PopCoroutine(pivotTransform, 0.5f, 3f, 0.5f, () => fxGo?.SetActive(true), () => Destroy(gameObject)));
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(OpenGiftBoxPanel));
        UiBuilder.Backdrop(root.transform, UiBuilder.kBackdrop);
        var pivot = UiBuilder.Node("Pivot", root.transform, Vector2.Zero, new Vector2(560f, 360f));
        var fx = UiBuilder.Node("Fx", pivot, new Vector2(0f, 0f), new Vector2(700f, 700f));
        UiBuilder.Image(fx, UiArt.Glow, new Color(1f, 0.9f, 0.4f, 0.7f));
        // Off in the template; the onShown callback in Initialize turns it on.
        fx.gameObject.SetActive(false);
        RewardPanel.AmountCard(pivot, "Card", out var gold, out var diamond, out _, out _);
        pivot.localScale = Vector3.Zero;
        var panel = root.AddComponent<OpenGiftBoxPanel>();
        panel.pivotTransform = pivot;
        panel.fxGo = fx.gameObject;
        panel.goldPriceText = gold;
        panel.diamondPriceText = diamond;
        return root;
    }
}
