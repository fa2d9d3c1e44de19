/*
 * Turns two "|"-separated texts, reward kinds and amounts, into a row of items and plays them over
 * a band that opens, holds and closes. The Initialize overloads lead to the text version, which
 * builds the rows, plays the sound and starts ShowCoroutine. Awake must have run before that,
 * because it creates the row list and the band's material. Update may destroy the object at any
 * moment of the sequence, so no needed work can wait for the coroutine's end. Each item runs its
 * own pop animation, and the BuildTemplate methods build the object tree and wire the fields used
 * here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>
/// The reward popup: one icon, amount and name per reward kind over an animated band; it closes by
/// itself after 2.8 s, or at once when the player presses anywhere.
/// </summary>
[UiGroup(3)]
public class RewardPanel2 : PanelBase
{
    public const string kShowSound = SoundNames.kRewardShow;
    public const string kBackdropShader = "UI/RewardBackdrop";
    /// <summary>
    /// These three are property names of the backdrop shader. They must match what the shader
    /// declares, or the values set during the animation do not reach it.
    /// </summary>
    public const string kTriangleLerpCtrl = "_TriangleLerpCtrl";
    public const string kColorA = "_ColorA";
    public const string kBandOpen = "_BandOpen";
    /// <summary>
    /// Seconds for each phase of ShowCoroutine, in playing order: 1.2 + 1 + 0.4 + 0.22 = 2.82. The
    /// rows need 0.7 + 0.8 = 1.5 s for their own pop, so shortening the first two phases can start
    /// the close before the rows have settled.
    /// </summary>
    public const float kOpenTime = 1.2f;
    public const float kHoldTime = 1f;
    public const float kCloseEffectTime = 0.4f;
    public const float kShrinkTime = 0.22f;

    /// <summary>
    /// The band's tint when the popup starts. The value is a pale blue, not pure white;
    /// ShowCoroutine blends from it to kBlueColor while the band opens.
    /// </summary>
    public static readonly Color kWhiteColor = new(0.6f, 0.8f, 1f, 1f);
    public static readonly Color kBlueColor = new(0.145f, 0.407f, 0.635f, 1f);

    public CanvasGroup? tokenDescCanvasGroup;
    public RectTransform? bgTweenFromTransform;
    public RectTransform? bgTweenToTransform;
    public RectTransform? bgTransform;
    public Image? colliderBgImage;
    public Image? bgImage;
    public Transform? rewardItemParent;
    public RewardPanel2Item? rewardItemTemplate;
    private List<RewardPanel2Item> mItems = null!;
    /// <summary>
    /// Stays null when there is no band image or the shader is not found. The setters below then
    /// skip the material, and the popup still sizes, fades and closes on time.
    /// </summary>
    private Material? mBgMaterial;

    public IReadOnlyList<RewardPanel2Item> Items => mItems;

    protected override void Awake()
    {
        base.Awake();
        mItems = new List<RewardPanel2Item>(32);
        if (bgImage != null)
        {
            // The band's own copy, so the shader values below change this popup only.
            var own = bgImage.material;
            // Keeps the image's material only if it already uses the backdrop shader, so settings
            // made on it carry over into the copy. Otherwise it starts from the bare shader.
            Material? source = own != null && !ReferenceEquals(own, Graphic.defaultGraphicMaterial) && own.shader.name == kBackdropShader
                ? own
                : Shader.Find(kBackdropShader) is { } shader ? new Material(shader) : null;
            if (source != null)
            {
                mBgMaterial = new Material(source);
                bgImage.material = mBgMaterial;
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        // Checked each frame in all phases, so a press during the opening closes the popup too.
        // Destroying the object also ends the running coroutine.
        if (IsPrimaryPointerHeld())
        {
            Destroy(gameObject);
        }
    }

    /// <summary>
    /// The primary button or a finger is down. A touch in its last phase (lifted this frame) is not
    /// held: the tap that opened the popup would otherwise close it in the same frame.
    /// </summary>
    public static bool IsPrimaryPointerHeld()
    {
        if (Input.GetMouseButton(0))
        {
            return true;
        }

        for (var i = 0; i < Input.touchCount; i++)
        {
            var phase = Input.GetTouch(i).phase;
            if (phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return true;
            }
        }

        return false;
    }

    public void Initialize(bool isDrawReward, string rewardTypeStr, string rewardNumStr)
    {
        BuildRows(rewardTypeStr, rewardNumStr);
        AudioManager.Instance?.PlaySfx(kShowSound);
        StartCoroutine(ShowCoroutine());
    }

    /// <summary>
    /// Sends the enum's number as text, so the enum values must equal the prop ids that BuildRows
    /// looks up.
    /// </summary>
    public void Initialize(bool isDrawReward, ETokenType rewardType, int rewardNum) =>
        Initialize(isDrawReward, ((int)rewardType).ToString(CultureInfo.InvariantCulture), rewardNum.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Picks the rows from the two amounts: 50 and 3 give "1|2" with "50|3", and 0 and 3 give "2"
    /// with "3". Everything else shows gold alone, so 0 and 0 still give one gold row reading 0.
    /// </summary>
    public void Initialize(bool isDrawReward, int goldCoinNum, int diamondNum)
    {
        if (goldCoinNum > 0 && diamondNum > 0)
        {
            Initialize(isDrawReward, "1|2", string.Format(CultureInfo.InvariantCulture, "{0}|{1}", goldCoinNum, diamondNum));
        }
        else if (goldCoinNum == 0 && diamondNum > 0)
        {
            Initialize(isDrawReward, "2", diamondNum.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Initialize(isDrawReward, "1", goldCoinNum.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// One row per position of the two lists. Lists of different lengths show the positions both
    /// have; an entry that is not a whole number, or a kind with no prop row, is left out. Each
    /// such case is logged rather than thrown, so a bad reward text never takes the popup down.
    /// </summary>
    private void BuildRows(string rewardTypeStr, string rewardNumStr)
    {
        // A second call replaces the rows of the first. An item may already have been destroyed
        // elsewhere, hence the check before its gameObject is touched.
        foreach (var old in mItems)
        {
            if (old.IsAlive())
            {
                Destroy(old.gameObject);
            }
        }

        mItems.Clear();
        // A null or empty text still splits into one entry, an empty one. It fails the parse below
        // and is logged, so the result is no row rather than an exception.
        var kinds = (rewardTypeStr ?? string.Empty).Split('|');
        var amounts = (rewardNumStr ?? string.Empty).Split('|');
        if (kinds.Length != amounts.Length)
        {
            Debug.LogError($"Reward lists differ in length: \"{rewardTypeStr}\" and \"{rewardNumStr}\"", this);
        }

        // Pairs entries by position up to the shorter list: "1|2|12" with "50|3" gives two rows,
        // and the 12 is dropped after the error above.
        var count = Math.Min(kinds.Length, amounts.Length);
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(kinds[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind) ||
                !int.TryParse(amounts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                Debug.LogError($"Reward entry {i} is not a number: \"{kinds[i]}\" x \"{amounts[i]}\"", this);
                continue;
            }

            if (PropTable.Get(kind) == null)
            {
                Debug.LogError("Reward kind has no prop row: " + kind, this);
                continue;
            }

            if (rewardItemTemplate == null || rewardItemParent == null)
            {
                continue;
            }

            var item = Instantiate(rewardItemTemplate);
            // The template is kept inactive, and so is its copy. The copy must be active before
            // Initialize, because a coroutine cannot start on an inactive object.
            item.gameObject.SetActive(true);
            item.transform.SetParent(rewardItemParent, true);
            // SetParent was told to keep the world pose, so the local position and scale are reset
            // here. This has to precede Initialize, whose coroutine sets the scale to zero to hide
            // the item; resetting it later could show the item too early.
            item.transform.localPosition = Vector3.Zero;
            item.transform.localScale = Vector3.One;
            item.Initialize(kind, amount);
            mItems.Add(item);
        }
    }

    private void SetCtrl(float value) => mBgMaterial?.SetFloat(kTriangleLerpCtrl, value);

    private void SetTint(Color value) => mBgMaterial?.SetColor(kColorA, value);

    private void SetListAlpha(float alpha)
    {
        if (tokenDescCanvasGroup != null)
        {
            tokenDescCanvasGroup.alpha = alpha;
        }
    }

    // The band's shader hears how far it stands open, so its tiles are uncovered rather than squeezed.
    private void SetBgSize(Vector2 from, Vector2 to, float t)
    {
        if (bgTransform != null)
        {
            bgTransform.sizeDelta = Vector2.Lerp(from, to, t);
        }

        // The open share is the current height over the full height: 240 of 480 gives 0.5. A
        // target without height counts as fully open, which avoids dividing by zero.
        var full = to.Y > 0f ? Vector2.Lerp(from, to, t).Y / to.Y : 1f;
        mBgMaterial?.SetFloat(kBandOpen, Math.Clamp(full, 0f, 1f));
    }

    private IEnumerator ShowCoroutine()
    {
        var from = bgTweenFromTransform != null ? bgTweenFromTransform.sizeDelta : Vector2.Zero;
        var to = bgTweenToTransform != null ? bgTweenToTransform.sizeDelta : Vector2.Zero;
        SetCtrl(2.32f);
        SetTint(kWhiteColor);
        SetListAlpha(0f);

        var ip = Interpolator.Create(kOpenTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var t = ip.T;
            // Cubic ease-out that finishes at t = 0.3: t = 0.15 gives k = -0.5 and c = 0.875, and
            // from 0.3 on c stays 1. Band size and tint share c, so they arrive together.
            var k = MathF.Min(t, 0.3f) / 0.3f - 1f;
            var c = Math.Clamp(1f + k * k * k, 0f, 1f);
            SetBgSize(from, to, c);
            SetTint(Color.Lerp(kWhiteColor, kBlueColor, c));
            // A second clock that stays 0 until t = 0.05 and reaches 1 at t = 1. The shader
            // control uses its first half, falling from 1.3 to -1.1 at u = 0.5.
            var u = (MathF.Max(t, 0.05f) - 0.05f) / 0.95f;
            SetCtrl(1.3f - 2.4f * MathF.Min(2f * u, 1f));
            // The list stays hidden until u = 0.5, when the control has reached its end value, and
            // is fully visible at u = 0.625, since 0.125 * 8 = 1.
            SetListAlpha(MathF.Min((MathF.Max(u, 0.5f) - 0.5f) * 8f, 1f));
            yield return null;
        }

        yield return CoroutineHelper.WaitForSecondsCoroutine(kHoldTime, EZovTimeType.P2MenuSetting, false);

        ip = Interpolator.Create(kCloseEffectTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            // The close runs the opening's control range backwards as v falls: 1 gives -1.1 and 0
            // gives 1.3. The list's alpha is 4 * v, so it drops below full only once v is under
            // 0.25.
            var v = ip.InvTeaseInOut;
            SetCtrl(1.3f - 2.4f * Math.Clamp(v, 0f, 1f));
            SetListAlpha(MathF.Max(4f * v, 0f));
            yield return null;
        }

        ip = Interpolator.Create(kShrinkTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var v = ip.InvTeaseInOut;
            // The band shrinks only after the list has faded, along the same from and to sizes as
            // the opening. The dimming starts at 0.41, the alpha BuildTemplate gives the backdrop,
            // so there is no jump; change both together.
            SetBgSize(from, to, Math.Clamp(v, 0f, 1f));
            if (colliderBgImage != null)
            {
                colliderBgImage.color = new Color(0f, 0f, 0f, 0.41f * v);
            }

            yield return null;
        }

        Destroy(gameObject);
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(RewardPanel2));
        var collider = UiBuilder.Backdrop(root.transform, new Color(0f, 0f, 0f, 0.41f));
        // BgFrom and BgTo draw nothing. They only hold the closed and open sizes that
        // ShowCoroutine reads, so the band's height is tuned here.
        var from = UiBuilder.Node("BgFrom", root.transform, Vector2.Zero, new Vector2(720f, 0f));
        var to = UiBuilder.Node("BgTo", root.transform, Vector2.Zero, new Vector2(720f, 480f));
        var band = UiBuilder.Node("Bg", root.transform, Vector2.Zero, new Vector2(720f, 0f));
        var bg = UiBuilder.Image(band, null, Color.white);
        // The edges are anchored to the band's top and bottom and stretch over its width, so they
        // travel with it as it opens without any animation of their own.
        var edgeTop = UiBuilder.Node("EdgeTop", band);
        edgeTop.anchorMin = new Vector2(0f, 1f);
        edgeTop.anchorMax = Vector2.One;
        edgeTop.sizeDelta = new Vector2(0f, 6f);
        UiBuilder.Image(edgeTop, null, new Color(1f, 0.86f, 0.4f, 0.9f));
        var edgeBottom = UiBuilder.Node("EdgeBottom", band);
        edgeBottom.anchorMin = Vector2.Zero;
        edgeBottom.anchorMax = new Vector2(1f, 0f);
        edgeBottom.sizeDelta = new Vector2(0f, 6f);
        UiBuilder.Image(edgeBottom, null, new Color(1f, 0.86f, 0.4f, 0.9f));

        var list = UiBuilder.Node("TokenDesc", root.transform, Vector2.Zero, new Vector2(720f, 480f));
        var listGroup = UiBuilder.Group(list);
        listGroup.blocksRaycasts = false;
        UiBuilder.Label("Title", list, new Vector2(0f, 170f), new Vector2(640f, 80f), "_(\"Rewards\")", 52, new Color(1f, 0.93f, 0.55f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var rows = UiBuilder.Node("Rows", list, new Vector2(0f, -30f), new Vector2(700f, 260f));
        var layout = rows.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // With size control and expansion off, items keep their own 190 x 250. Three take 3 * 190
        // + 2 * 24 = 618 of the 700 units; four would take 832 and reach past the node.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        // Parented to the list rather than to the rows node, and switched off, so the template
        // itself is neither shown nor given a place in the layout.
        var item = RewardPanel2Item.BuildTemplate(list);
        item.gameObject.SetActive(false);

        var panel = root.AddComponent<RewardPanel2>();
        panel.tokenDescCanvasGroup = listGroup;
        panel.bgTweenFromTransform = from;
        panel.bgTweenToTransform = to;
        panel.bgTransform = band;
        panel.colliderBgImage = collider;
        panel.bgImage = bg;
        panel.rewardItemParent = rows;
        panel.rewardItemTemplate = item;
        return root;
    }
}

/// <summary>One row of the reward popup: icon, amount and name; it pops in 0.7 s after it is made.</summary>
public class RewardPanel2Item : MonoBehaviour
{
    public Image? iconImage;
    public Text? rewardNumText;
    public Text? descText;

    /// <summary>
    /// Needs an active object, as it starts the pop. The kind's own icon wins over the path in the
    /// prop row, and an unknown id leaves the name empty instead of throwing.
    /// </summary>
    public void Initialize(int propId, int rewardNum)
    {
        var row = PropTable.Get(propId);
        if (iconImage != null)
        {
            iconImage.sprite = InventoryWidgetArt.KindIcon(propId) ?? UiArt.Icon(row?.imageIconPath, propId);
        }

        if (rewardNumText != null)
        {
            rewardNumText.text = rewardNum.ToString(CultureInfo.InvariantCulture);
        }

        if (descText != null)
        {
            descText.text = row != null ? PoEditSyncer.ToTrans(row.name) : string.Empty;
        }

        StartCoroutine(PopCoroutine());
    }

    private IEnumerator PopCoroutine()
    {
        // Zero scale hides the item during the wait, even if the list around it has already begun
        // to fade in.
        transform.localScale = Vector3.Zero;
        yield return CoroutineHelper.WaitForSecondsCoroutine(0.7f, EZovTimeType.P1Menu, false);
        var ip = Interpolator.Create(0.8f, EZovTimeType.P1Menu);
        while (ip.IsContinue)
        {
            // The blend starts at 0.4 and is full once the eased time reaches 0.6. With no punch
            // the first scale is 0.4 + 0.6 * 0.4 = 0.64, so the item appears at a visible size;
            // later the scale is just 1 + p.
            var e = Math.Clamp(ip.TeaseInOut + 0.4f, 0f, 1f);
            var p = ip.TPunch(-7f, 0.5f, 1.5f);
            var s = Mathf.Lerp(0.4f, 1f + p, e);
            transform.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    internal static RewardPanel2Item BuildTemplate(Transform parent)
    {
        var rt = UiBuilder.Node("RewardItem", parent, Vector2.Zero, new Vector2(190f, 250f));
        var halo = UiBuilder.Node("Halo", rt, new Vector2(0f, 50f), new Vector2(190f, 190f));
        UiBuilder.Image(halo, UiArt.Glow, new Color(1f, 0.95f, 0.6f, 0.55f));
        var icon = UiBuilder.Node("Icon", rt, new Vector2(0f, 50f), new Vector2(124f, 124f));
        var iconImage = UiBuilder.Image(icon, UiArt.TokenIcon(1), Color.white);
        var num = UiBuilder.Label("Num", rt, new Vector2(0f, -40f), new Vector2(190f, 54f), "", 44, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var desc = UiBuilder.Label("Desc", rt, new Vector2(0f, -90f), new Vector2(190f, 40f), "", 26, new Color(0.85f, 0.93f, 1f));
        var item = rt.gameObject.AddComponent<RewardPanel2Item>();
        item.iconImage = iconImage;
        item.rewardNumText = num;
        item.descText = desc;
        return item;
    }
}
