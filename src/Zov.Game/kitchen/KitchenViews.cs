/*
 * Draws the kitchen's moving visuals: text made of glyph sprites, slot progress bars, the discard
 * number, customer bodies and the level's top bar. The views are components that poll state held
 * elsewhere (a slot's progress, a tip, a customer, the panel) in Update or LateUpdate and copy it
 * into sprites, transforms and text. To limit work they compare a version number or the last shown
 * value before redrawing. The tip and the top bar both write through the glyph text, whose sprites
 * come from one static cache. A customer's skeleton clips move nothing themselves: they report
 * their time, and the figure poses its parts from that time and the playing clip's name.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>Text drawn in the world from the game font's glyphs, one sprite per character.</summary>
public sealed class KitchenText : MonoBehaviour
{
    /// <summary>
    /// Shared by every text and keyed by code point and pixel size, so one character at 34 and at
    /// 44 pixels takes two entries. A null value records that the character has nothing to draw.
    /// </summary>
    private static readonly Dictionary<(int cp, int size), Sprite?> sGlyphs = new();

    /// <summary>
    /// The style fields are read when the text is rebuilt, so set them before the text. A later
    /// change to them shows at the next different text, except for a colour passed to SetColor.
    /// </summary>
    public int pixelSize = 40;
    public Color color = Color.white;
    public Color outline = new(0.18f, 0.09f, 0.04f, 1f);
    public int sortingOrder = KitchenArt.kSortHud + 2;
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float align = 0.5f;

    private string mText = "";
    /// <summary>
    /// Both lists grow together: index i in each belongs to the same visible glyph, and the hiding
    /// loop in Rebuild relies on their equal length.
    /// </summary>
    private readonly List<SpriteRenderer> mRenderers = new(8);
    private readonly List<SpriteRenderer> mShadows = new(8);

    public string text
    {
        get => mText;
        set
        {
            // Equal text returns here, which lets callers assign it every frame for the cost of a
            // comparison. Null never equals the stored string and is turned into an empty one.
            if (value == mText)
                return;
            mText = value ?? "";
            Rebuild();
        }
    }

    /// <summary>
    /// Forgets the cached sprites without destroying them. Texts already on screen keep theirs
    /// until their content changes.
    /// </summary>
    public static void ClearCache() => sGlyphs.Clear();

    private static Sprite? Glyph(int cp, int size)
    {
        // A stored null is a valid answer and is returned as it is. A sprite that has since been
        // destroyed falls through and is made again.
        if (sGlyphs.TryGetValue((cp, size), out var s) && (s == null || s.IsAlive()))
            return s;
        Sprite? sprite = null;
        // Glyphs with no texture or no area get no sprite. The zero pivot is the lower left corner
        // and 100 pixels make one unit, which the position arithmetic in Rebuild depends on.
        if (Fonts.service.GetGlyph(cp, size, out var g) && g.texture != null && g.width > 0 && g.height > 0)
            sprite = Sprite.Create(g.texture, new Rect(g.atlasRect.x, g.atlasRect.y, g.atlasRect.width, g.atlasRect.height), Vector2.Zero, 100f);
        sGlyphs[(cp, size)] = sprite;
        return sprite;
    }

    private void Rebuild()
    {
        // The first pass sums the advances, because the start position needs the full width: 120
        // pixels at align 0.5 start at x = -60, at align 1 at -120.
        var width = 0f;
        foreach (var ch in mText)
            width += Fonts.service.GetGlyph(ch, pixelSize, out var g) ? g.advance : pixelSize * 0.5f;
        var x = -width * align;
        var i = 0;
        foreach (var ch in mText)
        {
            Fonts.service.GetGlyph(ch, pixelSize, out var g);
            var sprite = Glyph(ch, pixelSize);
            if (sprite != null)
            {
                // Places the glyph's lower left corner relative to the baseline, converted from
                // pixels to units. The baseline itself is lowered by 0.35 of the pixel size, 0.14
                // units at size 40, to bring the text near the object's middle.
                var pos = new Vector3((x + g.bearingX) / 100f, (g.bearingY - g.height) / 100f - pixelSize * 0.35f / 100f, 0);
                var shadow = Renderer(mShadows, i, sortingOrder - 1);
                shadow.sprite = sprite;
                shadow.color = outline;
                shadow.transform.localPosition = pos + new Vector3(0.025f, -0.03f, 0);
                var r = Renderer(mRenderers, i, sortingOrder);
                r.sprite = sprite;
                r.color = color;
                r.transform.localPosition = pos;
                // Counts drawn glyphs, not characters. A character without a sprite uses no
                // renderer, but its advance below still leaves a gap.
                i++;
            }
            x += g.advance;
        }
        // Hides what a longer text left behind: going from five drawn glyphs to four switches off
        // index 4. The objects stay in the lists for reuse.
        for (var k = i; k < mRenderers.Count; k++)
        {
            mRenderers[k].gameObject.SetActive(false);
            mShadows[k].gameObject.SetActive(false);
        }
    }

    private SpriteRenderer Renderer(List<SpriteRenderer> list, int i, int order)
    {
        // Creates children until index i exists, so the lists grow to the longest text shown and
        // are reused after that.
        while (list.Count <= i)
        {
            var go = new GameObject("glyph");
            go.transform.SetParent(transform, false);
            list.Add(go.AddComponent<SpriteRenderer>());
        }
        var r = list[i];
        // A shorter text may have switched this glyph off earlier.
        r.gameObject.SetActive(true);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Recolours the existing glyphs without a rebuild and keeps the colour for later ones. The
    /// shadows stay in the outline colour.
    /// </summary>
    public void SetColor(Color c)
    {
        color = c;
        foreach (var r in mRenderers)
            r.color = c;
    }
}

/// <summary>Draws a slot's progress display: a bar that fills, turning into a pulsing red warning while food burns.</summary>
public sealed class KitchenProgressView : MonoBehaviour
{
    private GameplayZovItemProgress? mHud;
    private SpriteRenderer? mBack;
    private SpriteRenderer? mFill;
    private Transform? mFillRoot;
    private SpriteRenderer? mReady;
    /// <summary>
    /// The progress version last drawn; LateUpdate redraws when the progress reports another.
    /// </summary>
    private int mVersion = -1;

    protected override void Awake()
    {
        // Looked up once, so the progress component must already be on this object. Without it
        // Apply returns early and the bar never updates.
        mHud = GetComponent<GameplayZovItemProgress>();
        // Done food shows a tick over its bar until it is taken or burns.
        mReady = KitchenArt.AddSprite(transform, "ready", "Art/Ui/ready_mark", new Vector2(0, 0.3f), KitchenArt.kSortHud - 2);
        mReady.enabled = false;
        mBack = KitchenArt.AddSprite(transform, "back", "Art/Ui/progress_back", Vector2.Zero, KitchenArt.kSortHud - 4);
        // The fill is scaled through this parent, so x = -0.34 stays fixed while the bar changes
        // length.
        var root = new GameObject("fillRoot");
        root.transform.SetParent(transform, false);
        root.transform.localPosition = new Vector3(-0.34f, 0, 0);
        mFillRoot = root.transform;
        mFill = KitchenArt.AddSprite(root.transform, "fill", "Art/Ui/progress_fill", Vector2.Zero, KitchenArt.kSortHud - 3);
        Apply();
    }

    protected override void LateUpdate()
    {
        if (mHud != null && mHud.Version != mVersion)
            Apply();
        // The tick pulses between 0.88 and 1.12 of its size about every 0.8 seconds of game time.
        // This runs outside the version check because it has to move while the progress stands
        // still.
        if (mReady != null && mReady.enabled)
        {
            var k = 1f + 0.12f * MathF.Sin(ZovTime.GameTime * 8f);
            mReady.transform.localScale = new Vector3(k, k, 1);
        }
    }

    private void Apply()
    {
        if (mHud == null || mBack == null || mFill == null || mFillRoot == null)
            return;
        mVersion = mHud.Version;
        var visible = mHud.Alpha > 0.01f;
        mBack.enabled = visible;
        mFill.enabled = visible;
        var a = mHud.Alpha;
        mBack.color = new Color(1, 1, 1, a);
        if (mReady != null)
        {
            // The tick follows the same flag that switches the bar to its burn colour, so both
            // appear and vanish together.
            mReady.enabled = mHud.OvercookVisible;
        }
        if (mHud.OvercookVisible)
        {
            // The lower limit keeps the scale above zero: an overcook fill of 0 is drawn at 0.02.
            mFillRoot.localScale = new Vector3(Math.Max(0.02f, mHud.OvercookFill), 1, 1);
            var c = mHud.OvercookColor;
            // The warning's own alpha is replaced by the display's, so back and fill fade as one.
            mFill.color = new Color(c.r, c.g, c.b, a);
        }
        else
        {
            mFillRoot.localScale = new Vector3(Math.Max(0.02f, mHud.Fill), 1, 1);
            mFill.color = new Color(0.42f, 0.85f, 0.32f, a);
        }
    }
}

/// <summary>The floating "-3" of a discard.</summary>
public sealed class KitchenDropGoldTipView : MonoBehaviour
{
    private KitchenText? mText;
    private DropGoldTip? mTip;

    protected override void Awake()
    {
        mTip = GetComponent<DropGoldTip>();
        var go = new GameObject("text");
        go.transform.SetParent(transform, false);
        mText = go.AddComponent<KitchenText>();
        // Size, colour and order are set here, before LateUpdate writes the first text, because
        // the glyphs take them when they are built.
        mText.pixelSize = 44;
        mText.color = new Color(1f, 0.32f, 0.25f, 1f);
        mText.sortingOrder = KitchenArt.kSortCoins + 4;
    }

    protected override void LateUpdate()
    {
        // Polled each frame, so a tip whose text changes needs no notification; the setter ignores
        // an unchanged string.
        if (mText != null && mTip != null)
            mText.text = mTip.text;
    }
}

/// <summary>
/// A customer's body: parts painted per look and posed each frame by the clip its skeleton plays
/// (walking, waiting happily, turning angry, angry, turning away).
/// </summary>
public sealed class KitchenCustomerFigure : MonoBehaviour
{
    private SkeletonAnimation? mSkeleton;
    private Transform? mTorso;
    private Transform? mHead;
    /// <summary>Where the legs hang from; the torso's hem is a little below 0.62.</summary>
    public const float kHipY = 0.66f;
    /// <summary>The figure's size over its parts' pictures.</summary>
    public const float kFigureScale = 1.2f;
    private Transform? mLegL;
    private Transform? mLegR;
    private Transform? mArmL;
    private Transform? mArmR;
    private SpriteRenderer? mMouth;
    private SpriteRenderer? mFace;
    private Sprite? mSmile;
    private Sprite? mAngry;
    private Sprite? mLaugh;
    private SpriteRenderer? mEyes;
    private Sprite? mEyesCalm;
    private Sprite? mEyesHappy;
    private Sprite? mEyesAngry;
    private Customer? mCustomer;
    /// <summary>
    /// Set when a turn-away clip starts and kept through later clips, until the object is enabled
    /// again.
    /// </summary>
    private LeaveMood mLeaveMood;
    /// <summary>
    /// Sums game clock time across clips, so the swing does not restart when the clip changes, and
    /// it stops with the clock.
    /// </summary>
    private float mTime;
    private Color mSkin;

    /// <summary>How the customer leaves: the face it keeps on the way out.</summary>
    public enum LeaveMood
    {
        None = 0,
        Happy = 1,
        Rage = 2,
    }

    public LeaveMood CurrentLeaveMood => mLeaveMood;

    /// <summary>The face now: angry (turning angry, angry, or leaving in rage), laughing (leaving served) or calm.</summary>
    public bool ShowsAngryFace { get; private set; }
    public bool ShowsHappyFace { get; private set; }

    /// <summary>
    /// Puts figure and skeleton on the same body object, which the clips need in order to find the
    /// figure. Drawing order runs from legs through arms, torso, head and face to hair, as offsets
    /// from the customer's base order.
    /// </summary>
    internal static SkeletonAnimation Build(GameObject body, int look)
    {
        var figure = body.AddComponent<KitchenCustomerFigure>();
        var skeleton = body.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = SkeletonFor(look);
        figure.mSkeleton = skeleton;
        body.transform.localScale = new Vector3(kFigureScale, kFigureScale, 1);
        var prefix = "Art/Customers/" + look.ToString("00", CultureInfo.InvariantCulture) + "_";
        // The legs hang from the hips, just inside the torso's hem.
        figure.mLegL = Part(body.transform, "legL", prefix + "leg", new Vector2(-0.16f, kHipY), 1);
        figure.mLegR = Part(body.transform, "legR", prefix + "leg", new Vector2(0.16f, kHipY), 1);
        // Update writes this height of 0.95 and the head's 1.55 again as absolute positions, so a
        // change here must be made there too. The arms are children of the torso and follow it;
        // the head is not, and is moved separately.
        figure.mTorso = Part(body.transform, "torso", prefix + "torso", new Vector2(0, 0.95f), 3);
        // The shoulders sit just inside the torso's edge, behind it: the arms read as attached.
        figure.mArmL = Part(figure.mTorso, "armL", prefix + "arm", new Vector2(-0.29f, 0.2f), 2);
        figure.mArmR = Part(figure.mTorso, "armR", prefix + "arm", new Vector2(0.29f, 0.2f), 2);
        figure.mHead = Part(body.transform, "head", prefix + "head", new Vector2(0, 1.55f), 5);
        figure.mFace = figure.mHead.GetComponent<SpriteRenderer>();
        var mouth = KitchenArt.AddSprite(figure.mHead, "mouth", "Art/Customers/mouth_smile", new Vector2(0, -0.12f), KitchenArt.kSortCustomer + 7);
        figure.mMouth = mouth;
        figure.mSmile = KitchenArt.GetSprite("Art/Customers/mouth_smile");
        figure.mAngry = KitchenArt.GetSprite("Art/Customers/mouth_angry");
        figure.mLaugh = KitchenArt.GetSprite("Art/Customers/mouth_happy");
        figure.mEyes = KitchenArt.AddSprite(figure.mHead, "eyes", "Art/Customers/eyes", new Vector2(0, 0.04f), KitchenArt.kSortCustomer + 7);
        figure.mEyesCalm = figure.mEyes.sprite;
        figure.mEyesHappy = KitchenArt.GetSprite("Art/Customers/eyes_happy");
        figure.mEyesAngry = KitchenArt.GetSprite("Art/Customers/eyes_angry");
        KitchenArt.AddSprite(figure.mHead, "hair", prefix + "hair", new Vector2(0, 0.2f), KitchenArt.kSortCustomer + 8);
        // The face tint when the customer is not angry; white leaves the picture's colours
        // unchanged.
        figure.mSkin = Color.white;
        return skeleton;
    }

    /// <summary>
    /// Parts of these names steer the code: "walk" and "turn" choose the duration and the movement,
    /// "excess" and "offence" the angry pose. A clip with none of them gets the idle pose, and
    /// renaming one can change how it looks.
    /// </summary>
    private static readonly string[] sClipNames =
    [
        "NPC_walk_m_02_01", "NPC_turn_back_straight_m_02_01", "NPC_happy_m_02_01", "NPC_turn_back_opposite_m_02_02",
        "NPC_turn_back_opposite_m_02_01", "NPC_excess_m_02_01", "NPC_take_offence_m_02_01",
    ];

    // The customer's named clips; the figure poses itself from the clip playing.
    private static SkeletonData SkeletonFor(int look)
    {
        var data = new SkeletonData("customer_" + look.ToString("00", CultureInfo.InvariantCulture));
        foreach (var name in sClipNames)
        {
            // The 0.4 seconds of a turn are repeated as the divisor in Update, so the two must
            // stay equal for the hop to end with the clip.
            var duration = name.Contains("walk", StringComparison.Ordinal) ? 0.6f : name.Contains("turn", StringComparison.Ordinal) ? 0.4f : 1f;
            // The callback is static and shared by all looks; it finds the figure through the
            // skeleton it is handed.
            data.Add(SkeletonClip.Procedural(name, duration, static (s, t) => s.GetComponent<KitchenCustomerFigure>()?.Pose(t)));
        }
        return data;
    }

    private static Transform Part(Transform parent, string name, string path, Vector2 pos, int order) =>
        KitchenArt.AddSprite(parent, name, path, pos, KitchenArt.kSortCustomer + order).transform;

    private float mClipTime;

    /// <summary>
    /// Stores the time for Update, which does the posing.
    /// </summary>
    internal void Pose(float clipTime) => mClipTime = clipTime;

    // Taken from the pool again: a new visit starts with a calm face.
    protected override void OnEnable() => mLeaveMood = LeaveMood.None;

    protected override void Update()
    {
        if (mSkeleton == null)
            return;
        // The body and its clips belong to the level: they stand still while its game clock does.
        mSkeleton.timeScale = KitchenClock.GameDilation;
        var dt = KitchenClock.DeltaTime();
        mTime += dt;
        // With no clip playing the name is empty, every test below fails and the figure idles.
        var anim = mSkeleton.AnimationName(0) ?? "";
        var turning = anim.Contains("turn", StringComparison.Ordinal);
        var walking = anim.Contains("walk", StringComparison.Ordinal);
        // Searched for here and not in Build, and tried again each frame until a parent carries a
        // Customer.
        mCustomer ??= GetComponentInParent<Customer>();
        // The turn away tells how the visit ended; the face stays so until the customer is gone.
        if (mCustomer != null && anim.Length > 0)
        {
            // Compares with the customer's own full clip names. Other clips leave the mood as it
            // was, so it outlasts the turn and holds during the walk out.
            if (string.Equals(anim, mCustomer.animTurnToBack, StringComparison.Ordinal))
                mLeaveMood = LeaveMood.Rage;
            else if (string.Equals(anim, mCustomer.animTurnToBackSmile, StringComparison.Ordinal))
                mLeaveMood = LeaveMood.Happy;
        }
        var angry = anim.Contains("excess", StringComparison.Ordinal) || anim.Contains("offence", StringComparison.Ordinal);
        // Rage wins over happiness: an angry clip shows the angry face even when the mood is
        // Happy.
        var rageFace = angry || mLeaveMood == LeaveMood.Rage;
        var happyFace = !rageFace && mLeaveMood == LeaveMood.Happy;
        ShowsAngryFace = rageFace;
        ShowsHappyFace = happyFace;
        var swing = walking ? MathF.Sin(mTime * 11f) : 0f;
        // Taking the absolute value gives two rises per stride, highest when the legs are furthest
        // apart (swing of 1 or -1, bob 0.06). Standing, the body breathes by 0.015.
        var bob = walking ? MathF.Abs(MathF.Sin(mTime * 11f)) * 0.06f : MathF.Sin(mTime * 2.2f) * 0.015f;
        var shake = angry ? MathF.Sin(mTime * 38f) * 0.025f : 0f;
        // The legs swing in opposition by up to 0.45 radians, about 26 degrees, and each arm
        // swings against the leg on its side. Anger moves the arms' resting angle from 0.1 to 0.6,
        // mirrored left and right.
        if (mLegL != null)
            mLegL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * 0.45f);
        if (mLegR != null)
            mLegR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -swing * 0.45f);
        if (mArmL != null)
            mArmL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -swing * 0.35f + (angry ? 0.6f : 0.1f));
        if (mArmR != null)
            mArmR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * 0.35f - (angry ? 0.6f : 0.1f));
        // Adds one hop per turn: nothing at clip time 0, 0.05 at 0.2 and nothing again at 0.4. The
        // clamp holds it at the end if the time runs past.
        if (turning)
            bob += MathF.Sin(Math.Clamp(mClipTime / 0.4f, 0f, 1f) * MathF.PI) * 0.05f;
        if (mTorso != null)
            mTorso.localPosition = new Vector3(shake, 0.95f + bob, 0);
        // The head moves a little more than the torso: a bob of 0.06 lifts it by 0.072.
        if (mHead != null)
            mHead.localPosition = new Vector3(shake * 1.4f, 1.55f + bob * 1.2f, 0);
        if (mMouth != null)
            mMouth.sprite = rageFace ? mAngry : happyFace && mLaugh != null ? mLaugh : mSmile;
        // A missing angry or happy picture falls back to the calm eyes.
        if (mEyes != null)
            mEyes.sprite = rageFace && mEyesAngry != null ? mEyesAngry : happyFace && mEyesHappy != null ? mEyesHappy : mEyesCalm;
        if (mFace != null)
            mFace.color = rageFace ? new Color(1f, 0.78f, 0.74f, 1f) : mSkin;
    }
}

/// <summary>The in-level top bar: time ring, score with star marks, customers still to come.</summary>
public sealed class KitchenHud : MonoBehaviour
{
    private GameStateTopInfoPanel? mPanel;
    private KitchenText? mTime;
    private KitchenText? mScore;
    private KitchenText? mCustomers;
    private Transform? mRingFill;
    private SpriteRenderer? mRingFillRenderer;
    private Transform? mBarFill;
    private readonly SpriteRenderer[] mStars = new SpriteRenderer[3];
    private readonly List<SpriteRenderer> mAll = new(16);
    private Sprite? mStarOn;
    private Sprite? mStarOff;
    /// <summary>
    /// The shown values start at -1, which a clamped time can never equal, so the first frame
    /// writes the clock.
    /// </summary>
    private int mShownSeconds = -1;
    private int mShownScore = -1;
    private int mShownMax = -1;

    /// <summary>
    /// The panel is stored before Build runs, since Build also positions the panel's tips effect
    /// point.
    /// </summary>
    internal static void Attach(GameStateTopInfoPanel panel)
    {
        var hud = panel.gameObject.AddComponent<KitchenHud>();
        hud.mPanel = panel;
        hud.Build();
    }

    private void Build()
    {
        var root = transform;
        // This component sits on the panel's own object, so the panel itself is moved, and
        // everything below is placed relative to it.
        root.position = new Vector3(0, 5.72f, 0);
        mAll.Add(KitchenArt.AddSprite(root, "bar", "Art/Ui/hud_bar", Vector2.Zero, KitchenArt.kSortHud));
        mAll.Add(KitchenArt.AddSprite(root, "ring", "Art/Ui/hud_ring", new Vector2(-2.78f, 0.02f), KitchenArt.kSortHud + 1));
        var ringFillRoot = new GameObject("ringFill");
        ringFillRoot.transform.SetParent(root, false);
        ringFillRoot.transform.localPosition = new Vector3(-2.78f, -0.4f, 0);
        mRingFill = ringFillRoot.transform;
        // The fill sits 0.34 left of the scaled parent, and that offset shrinks with it: at half
        // time it starts at -0.17, so the bar draws in towards the ring's middle.
        mRingFillRenderer = KitchenArt.AddSprite(ringFillRoot.transform, "fill", "Art/Ui/progress_fill", new Vector2(-0.34f, 0), KitchenArt.kSortHud + 2);
        mRingFill.localScale = new Vector3(1f, 1f, 1);
        mAll.Add(mRingFillRenderer);
        mTime = Text(root, new Vector2(-2.78f, 0.05f), 34, new Color(0.27f, 0.14f, 0.07f, 1f));
        // A fully transparent outline hides the shadow glyphs behind the dark digits.
        mTime.outline = new Color(1, 1, 1, 0);

        mAll.Add(KitchenArt.AddSprite(root, "scoreBack", "Art/Ui/bar_back", new Vector2(0.2f, -0.12f), KitchenArt.kSortHud + 1, 2.6f));
        var barRoot = new GameObject("scoreFill");
        barRoot.transform.SetParent(root, false);
        // The bar is centred on 0.2 with a half width of 1.56, so this parent stands at its left
        // end, -1.36. LateUpdate uses the same numbers to place the stars.
        barRoot.transform.localPosition = new Vector3(0.2f - 1.56f, -0.12f, 0);
        mBarFill = barRoot.transform;
        var fill = KitchenArt.AddSprite(barRoot.transform, "fill", "Art/Ui/bar_fill", Vector2.Zero, KitchenArt.kSortHud + 2, 2.6f);
        fill.color = new Color(1f, 0.8f, 0.2f, 1f);
        mAll.Add(fill);
        mStarOn = KitchenArt.GetSprite("Art/Ui/hud_star");
        mStarOff = KitchenArt.GetSprite("Art/Ui/hud_star_off");
        for (var k = 0; k < 3; k++)
        {
            // All three start in the middle of the bar; LateUpdate moves them to their marks.
            mStars[k] = KitchenArt.AddSprite(root, "star" + (k + 1), "Art/Ui/hud_star_off", new Vector2(0, -0.12f), KitchenArt.kSortHud + 4, 0.75f);
            mAll.Add(mStars[k]);
        }
        mAll.Add(KitchenArt.AddSprite(root, "coin", "Art/Ui/hud_coin", new Vector2(-1.45f, 0.3f), KitchenArt.kSortHud + 3, 0.8f));
        mScore = Text(root, new Vector2(-1.1f, 0.3f), 34, Color.white);
        // Left alignment fixes the first digit beside the coin while the number grows to the
        // right.
        mScore.align = 0f;
        mAll.Add(KitchenArt.AddSprite(root, "person", "Art/Ui/hud_person", new Vector2(2.5f, 0.05f), KitchenArt.kSortHud + 3));
        mCustomers = Text(root, new Vector2(2.85f, 0.05f), 38, Color.white);
        mCustomers.align = 0f;
        // Puts the tips effect on the coin icon; both use -1.45, 0.3.
        if (mPanel != null)
            mPanel.gotTipsFxDummyPoint!.localPosition = new Vector3(-1.45f, 0.3f, 0);
    }

    /// <summary>
    /// Returns the text still empty, so callers can adjust outline and alignment before the first
    /// glyphs are built.
    /// </summary>
    private KitchenText Text(Transform parent, Vector2 pos, int size, Color color)
    {
        var go = new GameObject("text");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(pos, 0);
        var t = go.AddComponent<KitchenText>();
        t.pixelSize = size;
        t.color = color;
        return t;
    }

    protected override void LateUpdate()
    {
        var p = mPanel;
        if (p == null)
            return;
        var seconds = Math.Max(0, p.SecondsLeft);
        if (mTime != null && seconds != mShownSeconds)
        {
            mShownSeconds = seconds;
            // 125 seconds give "2:05". The text is formatted again when the whole second changes,
            // not each frame.
            mTime.text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
        }
        if (mRingFill != null)
            mRingFill.localScale = new Vector3(Math.Max(0.02f, p.Timer01), 1, 1);
        // Green above a quarter of the time, red from exactly 0.25 down.
        if (mRingFillRenderer != null)
            mRingFillRenderer.color = p.Timer01 > 0.25f ? new Color(0.42f, 0.78f, 0.35f, 1f) : new Color(0.9f, 0.25f, 0.2f, 1f);
        // The shown revenue can hold a fraction, and comparing whole numbers avoids rebuilding the
        // text for it: 99.2 and 99.7 both count as 99. A new maximum also refreshes the text.
        var score = (int)MathF.Floor(p.ShownRevenue);
        if (mScore != null && (score != mShownScore || p.ScoreMax != mShownMax))
        {
            mShownScore = score;
            mShownMax = p.ScoreMax;
            mScore.text = p.ScoreText;
        }
        if (mCustomers != null)
            mCustomers.text = p.CustomerCountText;
        if (mBarFill != null)
            mBarFill.localScale = new Vector3(Math.Max(0.01f, p.ScoreFill), 1, 1);
        for (var k = 0; k < 3; k++)
        {
            var s = mStars[k];
            // Maps a mark from 0 to 1 onto the bar's 3.12 units: 0 is the left end at -1.36, 0.5
            // the centre at 0.2. Marks are numbered from 1, hence k + 1.
            s.transform.localPosition = new Vector3(0.2f - 1.56f + 3.12f * p.StarMark01(k + 1), -0.12f, 0);
            // With two stars earned, k = 0 and 1 are lit and k = 2 stays off.
            s.sprite = p.Stars > k ? mStarOn : mStarOff;
        }
    }
}

/// <summary>
/// The slot progress display of package-built kitchen items (interface images in canvas pixels):
/// a filled bar that turns into the burn warning's colour while food overcooks.
/// </summary>
public sealed class KitchenUiProgressView : MonoBehaviour
{
    public Zov.Engine.UI.Image? back;
    public Zov.Engine.UI.Image? fill;

    private GameplayZovItemProgress? mHud;
    private int mVersion = -1;

    /// <summary>The template of <see cref="ResourceManager.kProgressHudTemplate"/>.</summary>
    public static GameObject BuildTemplate()
    {
        // Created with a RectTransform because the bars are interface images measured in canvas
        // pixels.
        var go = new GameObject("Game_ProgressHud", typeof(Zov.Engine.UI.RectTransform));
        go.AddComponent<GameplayZovItemProgress>();
        var view = go.AddComponent<KitchenUiProgressView>();
        view.back = Bar(go.transform, "back", "Art/Ui/progress_back", new Vector2(74, 16));
        // Six pixels smaller than the back each way, which leaves a 3 pixel rim.
        view.fill = Bar(go.transform, "fill", "Art/Ui/progress_fill", new Vector2(68, 10));
        // LateUpdate shows progress through fillAmount, which applies to an image of the Filled
        // type, here cut horizontally.
        view.fill.type = Zov.Engine.UI.Image.Type.Filled;
        view.fill.fillMethod = Zov.Engine.UI.Image.FillMethod.Horizontal;
        return go;
    }

    private static Zov.Engine.UI.Image Bar(Transform parent, string name, string sprite, Vector2 size)
    {
        // Asking for the RectTransform here is what makes the cast below hold.
        var go = new GameObject(name, typeof(Zov.Engine.UI.RectTransform));
        go.transform.SetParent(parent, false);
        ((Zov.Engine.UI.RectTransform)go.transform).sizeDelta = size;
        var image = go.AddComponent<Zov.Engine.UI.Image>();
        image.sprite = KitchenArt.GetSprite(sprite);
        // Keeps the bar out of raycasts, so it does not catch taps meant for the item.
        image.raycastTarget = false;
        return image;
    }

    protected override void Awake() => mHud = GetComponent<GameplayZovItemProgress>();

    protected override void LateUpdate()
    {
        // While an image is missing the version is not recorded, so the current state is drawn
        // once both are there.
        if (mHud == null || mHud.Version == mVersion || back == null || fill == null)
            return;
        mVersion = mHud.Version;
        var a = mHud.Alpha;
        back.color = new Color(1, 1, 1, a);
        var c = mHud.OvercookVisible ? mHud.OvercookColor : new Color(0.42f, 0.85f, 0.32f, 1f);
        fill.color = new Color(c.r, c.g, c.b, a);
        // Burn progress replaces cooking progress on the same bar. Unlike the sprite version there
        // is no minimum, so a fill of 0 shows an empty bar.
        fill.fillAmount = mHud.OvercookVisible ? mHud.OvercookFill : mHud.Fill;
    }
}
