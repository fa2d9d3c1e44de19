/*
 * Draws the round badges that show which buffs are active, plus two small image effects.
 * BuildTemplate makes one badge holding four hidden looks; a copy of it gets its inventory id
 * through Initialize, which switches on the look that matches. Each look carries a wiggle
 * component that counts down on the setting-menu clock and then shakes the icon in a short
 * coroutine around the rotation cached when it was enabled. FoodColorPingpongFx stands apart from
 * the badges and recolours an image from the game clock.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>The top bar's icon of one active buff: four looks, one shown.</summary>
public class BuffIndicatorItem : MonoBehaviour
{
    public GameObject? modeThermostat;
    public GameObject? modeAutoDeliver;
    public GameObject? modeExtraCustomer;
    public GameObject? modeMagicPanCustomer;

    public int InventoryId { get; private set; }

    public void Initialize(int invId)
    {
        InventoryId = invId;
        // The four comparisons run on each call, so a badge can be given a new id later. An id
        // that matches none of the constants leaves the four looks hidden.
        modeThermostat?.SetActive(invId == InventoryConstant.kThermostatInv);
        modeAutoDeliver?.SetActive(invId == InventoryConstant.kAutoDeliverInv);
        modeExtraCustomer?.SetActive(invId == InventoryConstant.kExtraCustomerInv);
        modeMagicPanCustomer?.SetActive(invId == InventoryConstant.kMagicPanCustomerInv);
    }

    /// <summary>The icon template: a round badge with the four looks, each wiggling now and then.</summary>
    internal static BuffIndicatorItem BuildTemplate(Transform parent)
    {
        const float size = 64f;
        var rt = UiBuilder.Node("BuffIndicatorItem", parent, Vector2.Zero, new Vector2(size, size));
        UiBuilder.Image(rt, UiArt.Circle, new Color(1f, 0.96f, 0.86f, 0.95f));
        var item = rt.gameObject.AddComponent<BuffIndicatorItem>();
        GameObject Look(string name, int invId)
        {
            var look = UiBuilder.Node(name, rt, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
            UiBuilder.Image(look, InventoryWidgetArt.ItemIcon(invId), Color.white);
            look.gameObject.AddComponent<GameStateTopInfoPanelBuffWiggle>();
            // Looks start hidden, so a badge shows no icon until Initialize picks one.
            look.gameObject.SetActive(false);
            return look.gameObject;
        }
        item.modeThermostat = Look("ModeThermostat", InventoryConstant.kThermostatInv);
        item.modeAutoDeliver = Look("ModeAutoDeliver", InventoryConstant.kAutoDeliverInv);
        item.modeExtraCustomer = Look("ModeExtraCustomer", InventoryConstant.kExtraCustomerInv);
        item.modeMagicPanCustomer = Look("ModeMagicPanCustomer", InventoryConstant.kMagicPanCustomerInv);
        return item;
    }
}

/// <summary>Wiggles a buff icon every few seconds of the setting-menu clock.</summary>
public class GameStateTopInfoPanelBuffWiggle : MonoBehaviour
{
    public float delayTime = 5f;
    public float mTimer;
    public Vector3 mCacheRot;
    private Coroutine? mWiggle;

    protected override void OnEnable()
    {
        // A full delay is loaded here, so with the default 5 the first wiggle starts five seconds
        // after the icon appears, not at once.
        mTimer = delayTime;
        mCacheRot = transform.localEulerAngles;
    }

    protected override void OnDisable()
    {
        mWiggle = null;
        // Puts back the resting angle, because the next OnEnable caches whatever angle it finds; a
        // tilt left from a half-done wiggle would become the new rest pose.
        transform.localEulerAngles = mCacheRot;
    }

    protected override void Update()
    {
        mTimer -= ZovTime.GameSettingMenuDeltaTime;
        if (mTimer > 0f)
            return;
        // A wiggle lasts at most 0.4, well below the default delay, but a short delayTime could
        // start a second one while the first still writes the rotation.
        if (mWiggle != null)
            StopCoroutine(mWiggle);
        mWiggle = StartCoroutine(Wiggle());
        mTimer = delayTime;
    }

    private System.Collections.IEnumerator Wiggle()
    {
        var duration = Zov.Engine.Random.Range(0.3f, 0.4f);
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var e = transform.localEulerAngles;
            // Random.value from 0 to 1 maps to -15 to 15 degrees; 0.75, for example, gives 7.5.
            var offset = (Zov.Engine.Random.value - 0.5f) * 2f * 15f;
            e.X += (mCacheRot.X - e.X) * 0.2f;
            e.Y += (mCacheRot.Y - e.Y) * 0.2f;
            // Moves a fifth of the remaining gap per frame towards a target that is drawn anew
            // each frame. From rest, an offset of 10 turns the icon by 2 degrees in that frame.
            e.Z += (mCacheRot.Z + offset - e.Z) * 0.2f;
            transform.localEulerAngles = e;
            yield return null;
        }
        transform.localEulerAngles = mCacheRot;
        mWiggle = null;
    }
}

/// <summary>Tints an image back and forth between two colours on the game clock.</summary>
public class FoodColorPingpongFx : MonoBehaviour
{
    public Image? image;
    public Color colorA = new(1f, 1f, 1f, 1f);
    public Color colorB = new(1f, 0f, 0f, 1f);
    public float flashMultiple = 1f;

    protected override void Update()
    {
        if (image == null)
            return;
        // PingPong runs 0 to 1 and back, so at flashMultiple 1 a full cycle takes 2 units of game
        // time: 0.5 and 1.5 both give the halfway colour. A multiple of 0 holds colorA.
        var s = Mathf.PingPong(ZovTime.GameTime * flashMultiple, 1f);
        image.color = Color.Lerp(colorA, colorB, s);
    }
}
