using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The lucky wheel: eight segments from the lottery table, a weighted pick and a 4 s spin that
/// lands on it. One free draw a day, four more by rewarded ads; the last row is the big reward,
/// guaranteed on the first draw of a save and on the 20th draw after the last one.
/// </summary>
[UiGroup(1)]
public sealed class WheelPanel : ZovPanelBase
{
    public static readonly int[] kRewardAngles = [315, 45, 225, 135, 180, 270, 90, 0];
    public const float kSpinTime = 4f;
    public const float kFullTurns = 2880f;
    public const float kAngleJitter = 20f;
    public const int kDailyDraws = 5;
    public const int kAdDraws = GameBusinessDirector.kWheelGameDailyWheelAdNumMax;
    public const int kBigRewardEvery = GameBusinessDirector.kWheelGameBigRewardNum;
    public const string kMessage = "wheel";
    public const string kPlacement = "WheelPanel";

    public Button? drawBtn;
    public Button? backBtn;
    public RectTransform? wheelTransform;
    public Text? leftNumText;
    public Text? leftNumInfoText;
    public Image? adImage;
    public GameObject? bulbParent;

    private readonly List<LotteryTableData> mDataList = new();
    private LcgRandom? mRandom;
    private bool mIsAd;
    private bool mIsDrawing;
    private LotteryTableData? mRewardData;

    /// <summary>The generator of the in-segment offset (tests replace it).</summary>
    public Func<float, float, float> JitterRoll { get; set; } = Zov.Engine.Random.Range;

    public bool IsDrawing => mIsDrawing;

    public IReadOnlyList<LotteryTableData> Rows => mDataList;

    public LotteryTableData? RewardData => mRewardData;

    private static GameStorage Storage => GameStorage.Current;

    protected override void Awake()
    {
        base.Awake();
        drawBtn?.onClick.AddListener(OnDrawBtnClicked);
        backBtn?.onClick.AddListener(OnBackBtnClicked);
        mDataList.Clear();
        mDataList.AddRange(LotteryTable.Source.Values);
        mRandom = new LcgRandom((uint)(DateTime.Now.Ticks % 10000));
        mIsDrawing = false;
        bulbParent?.SetActive(false);
        if (GameStorage.Available)
        {
            GameBusinessDirector.Instance.CheckWheelReset();
            RefreshLeftNum();
        }
    }

    protected override void OnDestroy()
    {
        // Gone in the middle of a spin (a scene change): the started draw still pays and counts.
        if (mRewardData != null && GameStorage.Available)
            GameBusinessDirector.Instance.SettleWheelDraw(false);
        mRewardData = null;
        drawBtn?.onClick.RemoveListener(OnDrawBtnClicked);
        backBtn?.onClick.RemoveListener(OnBackBtnClicked);
        base.OnDestroy();
    }

    private CalendarDayWatch mDay;

    /// <summary>Left open past midnight, the panel shows the new day's draws.</summary>
    protected override void Update()
    {
        // A spin under way finishes first; the turn is seen on the frame after it.
        if (mIsDrawing || !GameStorage.Available || !mDay.Turned(GameBusinessDirector.Now()))
            return;
        GameBusinessDirector.Instance.CheckWheelReset();
        RefreshLeftNum();
    }

    /// <summary>Replaces the panel's generator (tests give it a known seed).</summary>
    public void SetRandom(LcgRandom random) => mRandom = random;

    public void RefreshLeftNum()
    {
        var s = Storage;
        if (leftNumText != null)
            leftNumText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", s.todayWheelNum.Value, kDailyDraws);
        if (leftNumInfoText != null)
            leftNumInfoText.text = CountedText.Format("Win the Big Reward guaranteed in the next {0} draws",
                kBigRewardEvery - s.wheelNumBeforeBigReward.Value);
        var spent = s.todayWheelAdNum.Value > kAdDraws - 1;
        var grey = spent ? Utilities.GetUiGrayMaterial() : null;
        if (drawBtn != null && drawBtn.targetGraphic != null)
            drawBtn.targetGraphic.material = grey;
        if (adImage != null)
        {
            adImage.material = grey;
            adImage.gameObject.SetActive(s.todayWheelNum.Value > 0);
        }
    }

    public void OnDrawBtnClicked()
    {
        if (mIsDrawing)
            return;
        // A panel left open past midnight counts from today's draws.
        GameBusinessDirector.Instance.CheckWheelReset();
        RefreshLeftNum();
        mIsAd = false;
        mIsDrawing = true;
        var s = Storage;
        if (s.todayWheelNum.Value <= 0)
        {
            DrawReward();
            return;
        }

        if (s.todayWheelAdNum.Value < kAdDraws)
        {
            mIsDrawing = false;
            GameDirector.Instance?.ShowAd(3, kPlacement, ok =>
            {
                if (!ok || !this.IsAlive() || mIsDrawing)
                    return;
                mIsDrawing = true;
                mIsAd = true;
                DrawReward();
            }, true);
            return;
        }

        mIsDrawing = false;
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        dialog?.Initialize(i18N._("Tips"), i18N._("The number of draw lucky has reached limit, come back tomorrow!"))
            .SetMode(2)
            .SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
    }

    /// <summary>The row index of this draw: the big reward when it is due, else a weighted pick.</summary>
    public int PickIndex()
    {
        var s = Storage;
        if (s.wheelNumBeforeBigReward.Value >= kBigRewardEvery - 1 || !s.wheelNewUser100DiamondMark.Value)
            return mDataList.Count - 1;
        return GetRewardIndex();
    }

    public void DrawReward()
    {
        AudioManager.Instance?.PlaySfx("extraSound6");
        StartCoroutine(ShowBulbAnim());
        var index = mDataList.Count == 0 ? -1 : Math.Clamp(PickIndex(), 0, mDataList.Count - 1);
        if (index < 0)
        {
            OnDrawFinished();
            return;
        }

        // The draw's count and reward are saved before the wheel turns: a spin cut short pays this row, never a new roll.
        mRewardData = mDataList[index];
        GameBusinessDirector.Instance.BeginWheelDraw(mRewardData.rewardType, mRewardData.rewardNum,
            ReferenceEquals(mRewardData, mDataList[^1]), mIsAd);
        StartRollWheel(kRewardAngles[index % kRewardAngles.Length] + JitterRoll(-kAngleJitter, kAngleJitter));
    }

    /// <summary>A weighted pick over the rows' chances; a roll that hits no band still picks a segment.</summary>
    public int GetRewardIndex()
    {
        var weights = mDataList.Select(r => (float)r.chance).ToList();
        var random = mRandom ??= new LcgRandom(1);
        try
        {
            return Utilities.WeightRandom(weights, (min, max) => random.Range(min, max));
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>The wheel's end angle for a target: at least eight full turns forward from where it stands.</summary>
    public static float EndAngle(float current, float targetAngle)
    {
        var start = (current % 360f + 360f) % 360f;
        var end = targetAngle + kFullTurns;
        while (end - start < kFullTurns)
            end += 360f;
        return end;
    }

    public void StartRollWheel(float targetAngle)
    {
        PushLockCounter();
        StartCoroutine(RollCoroutine(targetAngle));
    }

    private IEnumerator RollCoroutine(float targetAngle)
    {
        if (wheelTransform != null)
        {
            var start = (wheelTransform.localEulerAngles.Z % 360f + 360f) % 360f;
            var end = EndAngle(start, targetAngle);
            var ip = Interpolator.Create(kSpinTime, EZovTimeType.P2MenuSetting);
            while (ip.IsContinue)
            {
                var w = MathF.Sin(ip.T * MathF.PI / 2f);
                wheelTransform.localEulerAngles = new Vector3(0f, 0f, start + (end - start) * w);
                yield return null;
            }

            wheelTransform.localEulerAngles = new Vector3(0f, 0f, (end % 360f + 360f) % 360f);
        }

        OnDrawFinished();
    }

    /// <summary>The wheel's angle now, 0 to 360.</summary>
    public float WheelAngle => wheelTransform != null ? (wheelTransform.localEulerAngles.Z % 360f + 360f) % 360f : 0f;

    private IEnumerator ShowBulbAnim()
    {
        while (mIsDrawing && this.IsAlive())
        {
            bulbParent?.SetActive(bulbParent != null && !bulbParent.activeSelf);
            yield return CoroutineHelper.WaitForSecondsCoroutine(0.5f, EZovTimeType.P2MenuSetting, false);
        }
    }

    public void OnDrawFinished()
    {
        if (PanelLockCounter > 0)
            PopLockCounter();
        mIsDrawing = false;
        var row = mRewardData;
        mRewardData = null;
        if (row == null)
        {
            bulbParent?.SetActive(false);
            return;
        }

        // Pays the row and sends "wheel" to the progress counters.
        GameBusinessDirector.Instance.SettleWheelDraw(true);
        RefreshLeftNum();
        bulbParent?.SetActive(false);
    }

    public void OnBackBtnClicked()
    {
        if (mIsDrawing || PanelIsLocked)
            return;
        FadeAndDestroy();
    }

    private const string kWheel = "UI/Daily/wheel";
    private const string kPointer = "UI/Daily/wheel_pointer";
    private const string kHub = "UI/Daily/wheel_hub";
    private const string kBulb = "UI/Daily/bulb";
    private const string kAdIcon = "UI/Progress/ad";

    internal static GameObject BuildTemplate()
    {
        var popup = new WorldMapPopup(nameof(WheelPanel), new Vector2(680f, 1000f), Vector2.Zero);
        popup.Header("_(\"func_wheel\")", 42);
        var card = popup.Card;
        var info = ProgressScreens.Fit(UiBuilder.Label("LeftNumInfo", card, new Vector2(0f, 352f), new Vector2(600f, 44f), "", 28, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold));
        // The wheel sits low enough for its pointer to stay clear of the line above it.
        const float y = -10f;
        var bulbs = UiBuilder.Node("Bulbs", card, new Vector2(0f, y), new Vector2(600f, 600f));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            UiBuilder.Image(UiBuilder.Node("Bulb" + i, bulbs, new Vector2(MathF.Sin(a) * 282f, MathF.Cos(a) * 282f), new Vector2(40f, 40f)),
                UiArt.Get(kBulb), Color.white);
        }

        var wheel = UiBuilder.Node("Wheel", card, new Vector2(0f, y), new Vector2(560f, 560f));
        UiBuilder.Image(wheel, UiArt.Get(kWheel), Color.white);
        var rows = LotteryTable.Source.Values.ToList();
        for (var i = 0; i < rows.Count && i < kRewardAngles.Length; i++)
        {
            // Row i's segment sits where a wheel turned by its angle brings it under the pointer.
            var a = -kRewardAngles[i] * MathF.PI / 180f;
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var slot = UiBuilder.Node("Reward" + i, wheel, dir * 170f, new Vector2(120f, 150f));
            slot.localEulerAngles = new Vector3(0f, 0f, -kRewardAngles[i]);
            UiBuilder.Image(UiBuilder.Node("Icon", slot, new Vector2(0f, 20f), new Vector2(80f, 80f)), UiArt.TokenIcon(rows[i].rewardType), Color.white)
                .preserveAspect = true;
            UiBuilder.Label("Num", slot, new Vector2(0f, -44f), new Vector2(120f, 40f), "x" + rows[i].rewardNum.ToString(CultureInfo.InvariantCulture), 28,
                UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        }

        UiBuilder.Image(UiBuilder.Node("Hub", card, new Vector2(0f, y), new Vector2(120f, 120f)), UiArt.Get(kHub), Color.white);
        UiBuilder.Image(UiBuilder.Node("Pointer", card, new Vector2(0f, y + 280f), new Vector2(72f, 96f)), UiArt.Get(kPointer), Color.white);
        var left = UiBuilder.Label("LeftNum", card, new Vector2(0f, -345f), new Vector2(300f, 44f), "", 30, UiBuilder.kInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        var draw = UiBuilder.Button("DrawBtn", card, new Vector2(0f, -425f), new Vector2(320f, 100f), UiBuilder.kAccent, "_(\"Draw\")", out _, 42);
        var ad = UiBuilder.Image(UiBuilder.Node("Ad", draw.transform, new Vector2(-120f, 0f), new Vector2(60f, 60f)), UiArt.Get(kAdIcon), Color.white);
        var panel = popup.Panel<WheelPanel>();
        panel.backBtn = popup.CloseButton();
        panel.drawBtn = draw;
        panel.wheelTransform = wheel;
        panel.leftNumText = left;
        panel.leftNumInfoText = info;
        panel.adImage = ad;
        panel.bulbParent = bulbs.gameObject;
        return popup.Root;
    }
}
