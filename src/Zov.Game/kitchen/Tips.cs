using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// A customer's payment pile. It collects itself at once: coins fly from the seat to the display,
/// and when they land the price and the tip are added to the level.
/// </summary>
public class Tips : MonoBehaviour
{
    public const string kResourcePath = "Misc/Tips";
    public const float kFlightDelay = 0.2f;
    public const float kFlightTime = 1f;

    public GameObject? trackToUiFxPrefab;
    public GameObject? trackEndFxPrefab;

    private int mGoldCoinAmount;
    private float mTipsAmount;
    private Coroutine? mCoroutine;
    private bool mCollecting;
    private GameMechanism? mOwner;

    public int GoldCoinAmount => mGoldCoinAmount;

    public float TipsAmount => mTipsAmount;

    protected override void Awake()
    {
        mOwner = GameMechanism.Instance;
        mOwner?.CookingLogic.RegisterTips(this);
    }

    protected override void OnDestroy() => mOwner?.CookingLogic.UnregisterTips(this);

    public void Initialize(int goldCoinAmount, float tipsAmount)
    {
        mGoldCoinAmount = goldCoinAmount;
        mTipsAmount = tipsAmount;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer, "GotTips " + goldCoinAmount + " " + tipsAmount);
        mCoroutine = null;
        OnPointerClick();
    }

    /// <summary>The pile's tap: starts its collection once.</summary>
    public void OnPointerClick(object? eventData = null)
    {
        if (mCoroutine != null || mCollecting)
            return;
        mCollecting = true;
        CoroutineHelper.StartCoroutine(CollectCoroutine());
    }

    private IEnumerator<object?> CollectCoroutine()
    {
        var area = GetComponent<KitchenHitArea>();
        if (area != null)
            area.enabled = false;
        yield return null;
        if (!this.IsAlive())
            yield break;
        mCoroutine = StartFlight();
        EngineObject.Destroy(gameObject);
    }

    /// <summary>Starts the coin flight on the global runner; the flight outlives the pile but not the level.</summary>
    internal Coroutine? StartFlight()
    {
        var owner = mOwner;
        if (owner == null)
            return null;
        var flight = new CoinFlight(owner, transform.position, mGoldCoinAmount, mTipsAmount, trackToUiFxPrefab, trackEndFxPrefab);
        return owner.StartCoinFlight(flight);
    }

    /// <summary>The flight routine; the level end starts it for piles still waiting.</summary>
    public IEnumerator<object?> EatGoldCoinEffectAndLogicCoroutine()
    {
        var owner = mOwner;
        if (owner == null)
            return Empty();
        return new CoinFlight(owner, transform.position, mGoldCoinAmount, mTipsAmount, trackToUiFxPrefab, trackEndFxPrefab).Run();
    }

    private static IEnumerator<object?> Empty()
    {
        yield break;
    }
}

/// <summary>
/// One flight of coins to the display. It belongs to the level controller that started it: the
/// amounts land only in that controller, and the controller stops its flights when it goes.
/// </summary>
public sealed class CoinFlight
{
    private readonly GameMechanism mOwner;
    private readonly Vector3 mFrom;
    private readonly GameObject? mFxPrefab;
    private readonly GameObject? mEndFxPrefab;

    public CoinFlight(GameMechanism owner, Vector3 from, int gold, float tips, GameObject? fxPrefab, GameObject? endFxPrefab)
    {
        mOwner = owner;
        mFrom = from;
        Gold = gold;
        TipsAmount = tips;
        mFxPrefab = fxPrefab;
        mEndFxPrefab = endFxPrefab;
    }

    public int Gold { get; }

    public float TipsAmount { get; }

    public bool Landed { get; private set; }

    public IEnumerator<object?> Run()
    {
        try
        {
            var p1 = mOwner.GetTipsFlyTarget();
            var fx = mFxPrefab != null ? EngineObject.Instantiate(mFxPrefab) : KitchenArt.CreateCoinFx(TipsAmount > 0f);
            fx.transform.position = mFrom;
            yield return CoroutineHelper.WaitForSecondsCoroutine(Tips.kFlightDelay, EZovTimeType.P0Game, false);
            var seed = Zov.Engine.Random.Range(0f, 1f);
            var ip = Interpolator.Create(Tips.kFlightTime, EZovTimeType.P1Menu);
            if (fx.IsAlive())
                foreach (var spin in fx.GetComponentsInChildren<KitchenCoinSpin>(true))
                    spin.clock = EZovTimeType.P1Menu;
            while (ip.IsContinue)
            {
                var t = ip.T;
                if (fx.IsAlive())
                {
                    fx.transform.position = new Vector3(
                        mFrom.X + (p1.X - mFrom.X) * t + 0.2f * (1 - t) * MathF.Sin(8 * t + seed),
                        mFrom.Y + (p1.Y - mFrom.Y) * t + 0.2f * (1 - t) * MathF.Sin(8 * t + seed + 0.5f),
                        mFrom.Z + (p1.Z - mFrom.Z) * t);
                    var local = fx.transform.localPosition;
                    fx.transform.localPosition = new Vector3(local.X, local.Y, 0);
                }
                yield return null;
            }
            GameplayZovItem.PlaySfx("Game_species_E_02");
            if (fx.IsAlive())
                EngineObject.Destroy(fx);
            var end = mEndFxPrefab != null ? EngineObject.Instantiate(mEndFxPrefab) : KitchenArt.CreateCoinLandFx();
            end.transform.position = p1;
            EngineObject.Destroy(end, 2f);
            Land();
        }
        finally
        {
            mOwner.OnCoinFlightEnded(this);
        }
    }

    /// <summary>Adds the amounts to the owning level, once, while that level still lives.</summary>
    internal void Land()
    {
        if (Landed)
            return;
        Landed = true;
        if (!mOwner.IsAlive())
            return;
        mOwner.currentLevelGold.Value += Gold;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplayCustomer,
            ZovLog.GetMethodNameStringFormat("EatGoldCoinEffectAndLogicCoroutine") + " currentLevelGold: " + mOwner.currentLevelGold.Value);
        mOwner.currentLevelTips.Value += TipsAmount;
    }
}
