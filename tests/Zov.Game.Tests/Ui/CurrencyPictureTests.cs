/*
 * Compares currency icons by look and not by sprite identity, since screens may use different
 * sprites or sizes for one currency. Look averages a picture into a fixed grid of colours, and
 * Difference gives the mean distance between two grids on a 0 to 255 scale. TopBar supplies the
 * reference looks, and Shown opens one screen and returns a look, a currency and a place for each
 * icon it finds. The theory then wants each icon close to its own reference and far from the
 * others, while the quest test wants its icons far from all of them. The references must be taken
 * before Shown runs, because the level bar case leaves the map.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

/// <summary>
/// Gold, diamonds and power look the same on every screen as in the world map's top bar; more power
/// is the top bar's power with a plus badge.
/// </summary>
public sealed class CurrencyPictureTests : LevelRoadTest
{
    /// <summary>
    /// Cells along each side of the grid. Each look has 24 x 24 x 4 = 2304 values whatever the
    /// sprite's size, so two looks can be compared index by index.
    /// </summary>
    private const int kCells = 24;

    public CurrencyPictureTests() => ClearStartUpPopups(0.1f);

    /// <summary>A picture brought to a small square of premultiplied colours, for comparing looks across sizes.</summary>
    private static float[] Look(Sprite sprite, RectInt? part = null)
    {
        var texture = (Texture2D)sprite.texture;
        var r = sprite.rect;
        // The part is measured from the sprite's own corner, so the sprite's place in its texture
        // is added to it.
        var box = part is { } p ? new Rect(r.x + p.x, r.y + p.y, p.width, p.height) : r;
        var look = new float[kCells * kCells * 4];
        for (var cy = 0; cy < kCells; cy++)
        {
            for (var cx = 0; cx < kCells; cx++)
            {
                // The end of one cell is computed just as the start of the next, so cells meet
                // without gaps or overlap. In a box 48 pixels wide at x = 0, cell 5 covers pixels
                // 10 and 11.
                int x0 = (int)(box.x + box.width * cx / kCells), x1 = (int)(box.x + box.width * (cx + 1) / kCells);
                int y0 = (int)(box.y + box.height * cy / kCells), y1 = (int)(box.y + box.height * (cy + 1) / kCells);
                float rr = 0, gg = 0, bb = 0, aa = 0;
                var n = 0;
                // At least one row and one column are read even when a cell is narrower than a
                // pixel. In a 12 pixel wide box cell 0 runs from 0 to 0 and still reads pixel 0,
                // so n is never zero.
                for (var y = y0; y < Math.Max(y1, y0 + 1); y++)
                {
                    for (var x = x0; x < Math.Max(x1, x0 + 1); x++)
                    {
                        var c = texture.GetPixel(x, y);
                        // Colours are weighted by alpha, so the hidden colour of a transparent
                        // pixel counts for nothing: red 200 at alpha 128 adds about 100.
                        var a = c.a / 255f;
                        rr += c.r * a;
                        gg += c.g * a;
                        bb += c.b * a;
                        aa += c.a;
                        n++;
                    }
                }
                // Cells are stored row by row with four values each, so index / 4 gives back the
                // cell number that the skip functions take.
                var i = (cy * kCells + cx) * 4;
                (look[i], look[i + 1], look[i + 2], look[i + 3]) = (rr / n, gg / n, bb / n, aa / n);
            }
        }
        return look;
    }

    /// <summary>
    /// The mean difference over the cells the top bar's picture covers whole (what lies around it may
    /// differ), leaving out the cells <paramref name="skip"/> names.
    /// </summary>
    private static float Difference(float[] look, float[] topBar, Func<int, bool>? skip = null)
    {
        float sum = 0;
        var n = 0;
        for (var i = 0; i < look.Length; i += 4)
        {
            // Alpha is a cell mean from 0 to 255, and 250 leaves a little room for resampling.
            // Without a skip function the comparison with true is false, so no cell is left out.
            if (topBar[i + 3] < 250f || skip?.Invoke(i / 4) == true)
                continue;
            for (var k = 0; k < 4; k++)
                sum += Math.Abs(look[i + k] - topBar[i + k]);
            n += 4;
        }
        // n counts channel values, four per cell. If no cell qualifies, 0 / 0 gives NaN, which
        // fails each comparison the tests make, so an empty comparison cannot pass.
        return sum / n;
    }

    /// <summary>Whether a cell reaches into the plus badge of the more-power picture.</summary>
    private static bool InBadge(int cell)
    {
        var badge = Zov.Art.UiKit.kPowerMaxBadge;
        // The cell's centre as a fraction of the picture, the unit the badge's centre and radius
        // are used in. Cell 30 is column 6, row 1, so x = 6.5 / 24 = 0.271 and y = 1.5 / 24 =
        // 0.0625. The margin of 0.75 cell exceeds the 0.71 from a cell's centre to its corner, so
        // a cell the circle only grazes counts as badge.
        float x = (cell % kCells + 0.5f) / kCells, y = (cell / kCells + 0.5f) / kCells;
        return MathF.Sqrt((x - badge.X) * (x - badge.X) + (y - badge.Y) * (y - badge.Y)) < badge.Radius + 0.75f / kCells;
    }

    /// <summary>
    /// Reads the references from the live panel, so the map must be open. Single throws if the
    /// panel or an icon is missing or doubled, which keeps a wrong reference from being used
    /// quietly.
    /// </summary>
    private Dictionary<ETokenType, float[]> TopBar()
    {
        var bar = EngineObject.FindObjectsOfType<MenuStateTopInfoPanel>().Single();
        Image Icon(string name) => bar.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == name);
        return new()
        {
            [ETokenType.GoldCoin] = Look(Icon("GoldCoinIcon").sprite!),
            [ETokenType.Diamond] = Look(Icon("DiamondIcon").sprite!),
            [ETokenType.Power] = Look(Icon("PowerIcon").sprite!),
        };
    }

    /// <summary>
    /// The pattern reads as (1 to 3) or 10. "2" gives a currency, while "7" or text that is no
    /// whole number gives null, and callers leave that reward out.
    /// </summary>
    private static ETokenType? Currency(string rewardType) =>
        int.TryParse(rewardType, out var kind) && kind is >= 1 and <= 3 or 10 ? (ETokenType)kind : null;

    private static IEnumerable<Image> Named(Component root, string name) =>
        root.GetComponentsInChildren<Image>(true).Where(i => i.gameObject.name == name);

    /// <summary>
    /// Each name must match a case in Shown. One without a case yields an empty list, which the
    /// theory rejects.
    /// </summary>
    public static TheoryData<string> Screens => new() { "check-in", "wheel", "reward band", "result card", "shop", "piggy bank", "level bar", "power panel" };

    /// <summary>Opens a screen and gives the currency pictures it shows.</summary>
    private List<(ETokenType Kind, float[] Look, string Where)> Shown(string screen)
    {
        var shown = new List<(ETokenType, float[], string)>();
        switch (screen)
        {
            case "check-in":
            {
                var panel = UiManager.Instance!.InstantiatePanel<Day7CheckInPanel>()!;
                Step(0.5f);
                foreach (var item in panel.items)
                    if (Currency(Day7CheckInTable.Get(item!.Day)!.rewardType) is { } kind)
                        shown.Add((kind, Look(item.image!.sprite!), "day " + item.Day));
                break;
            }
            case "wheel":
            {
                var panel = UiManager.Instance!.InstantiatePanel<WheelPanel>()!;
                Step(0.5f);
                var rows = LotteryTable.Source.Values.ToList();
                for (var i = 0; i < rows.Count; i++)
                {
                    // The table row at position i belongs to the child named "Reward" + i, so the
                    // table's order has to agree with the slots' numbering.
                    var slot = panel.GetComponentsInChildren<RectTransform>(true).Single(t => t.gameObject.name == "Reward" + i);
                    if (Currency(rows[i].rewardType.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } kind)
                        shown.Add((kind, Look(Named(slot, "Icon").Single().sprite!), "segment " + i));
                }
                break;
            }
            case "reward band":
            {
                foreach (var kind in new[] { ETokenType.GoldCoin, ETokenType.Diamond, ETokenType.Power, ETokenType.PowerMax })
                {
                    var panel = UiManager.Instance!.InstantiatePanel<RewardPanel2>()!;
                    panel.Initialize(false, kind, 10);
                    Step(0.2f);
                    foreach (var item in panel.GetComponentsInChildren<RewardPanel2Item>(false))
                        shown.Add((kind, Look(item.iconImage!.sprite!), kind.ToString()));
                    // Each kind gets a panel of its own, and the step after Destroy lets it go
                    // before the next one opens.
                    EngineObject.Destroy(panel.gameObject);
                    Step(0.1f);
                }
                break;
            }
            case "result card":
            {
                var panel = UiManager.Instance!.InstantiatePanel<LevelFinishPanel>()!;
                panel.Initialize(true, 2, 60, 7);
                Step(0.5f);
                // Matching by sprite or by name also catches an image named for gold that shows
                // some other picture; that is the mismatch to be found.
                foreach (var image in panel.GetComponentsInChildren<Image>(true).Where(i => i.sprite == UiArt.Find(UiKit.kIconCoin) || i.gameObject.name.Contains("Gold", StringComparison.Ordinal)))
                    shown.Add((ETokenType.GoldCoin, Look(image.sprite!), image.gameObject.name));
                break;
            }
            case "shop":
            {
                var mall = Zov.Game.Menus.Shop.OpenMall(0)!;
                Step(0.5f);
                // "Icon" is a common name, so those images count only under a parent called
                // "Diamonds".
                foreach (var image in Named(mall, "DiamondIcon").Concat(Named(mall, "Icon").Where(i => i.transform.parent!.name == "Diamonds")))
                    shown.Add((ETokenType.Diamond, Look(image.sprite!), image.transform.parent!.name));
                break;
            }
            case "piggy bank":
            {
                var panel = UiManager.Instance!.InstantiatePanel<PiggyBankPanel>()!;
                Step(0.5f);
                var coin = Zov.Art.Build.Progress.ProgressArt.kPiggyCoin;
                // Only the square holding the coin is compared; the rest of the pig would swamp
                // it.
                foreach (var image in Named(panel, "Piggy"))
                    shown.Add((ETokenType.GoldCoin, Look(image.sprite!, new RectInt(coin.X, coin.Y, coin.Size, coin.Size)), "the piggy's coin"));
                break;
            }
            case "level bar":
            {
                new KitchenFamily().Register();
                // The tutorial rows are marked before the level is entered, so that guides do not
                // get in the way of its start.
                foreach (var row in TutorialTable.Source.Values)
                    Director.MarkGuide(row.ID);
                Director.ToGameState(101, 104, false);
                // Both conditions are needed: the scene switch has ended, and the new level's
                // mechanism reports that the game has started.
                RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });
                Step(1f);
                foreach (var renderer in EngineObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.gameObject.name == "coin"))
                    shown.Add((ETokenType.GoldCoin, Look(renderer.sprite!), "the level's coin"));
                // This sprite is loaded by its path, so it is checked without any coin having to
                // be in flight.
                shown.Add((ETokenType.GoldCoin, Look(KitchenArt.GetSprite("Art/Fx/coin")!), "the coins flying to the counter"));
                break;
            }
            case "power panel":
            {
                var panel = Zov.Game.Menus.Shop.OpenPowerPanel()!;
                Step(1f);
                Assert.Equal(3, panel.Items.Count);
                foreach (var row in panel.Items)
                {
                    shown.Add((row.Mode == 2 ? ETokenType.PowerMax : ETokenType.Power, Look(row.lightingIconImage!.sprite!), "row " + row.Mode));
                    // The price icon is compared only in rows where it is switched on.
                    if (row.iconImageGo!.activeSelf)
                        shown.Add((ETokenType.Diamond, Look(row.iconImageGo.GetComponent<Image>()!.sprite!), "row " + row.Mode + "'s price"));
                }
                break;
            }
        }
        return shown;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_shows_each_currency_as_the_top_bar_does(string screen)
    {
        var topBar = TopBar();
        var shown = Shown(screen);
        // Without this, a screen on which no icon was found would pass the loop below untested.
        Assert.NotEmpty(shown);
        foreach (var (kind, look, where) in shown)
        {
            // More power is the top bar's power outside its badge, and the badge is there.
            var (like, skip) = kind == ETokenType.PowerMax ? (ETokenType.Power, (Func<int, bool>?)InBadge) : (kind, null);
            // The same picture at another size differs by its resampling only; another picture by far more.
            var own = Difference(look, topBar[like], skip);
            Assert.True(own < 12f, $"{screen}, {where}: {kind} looks unlike the top bar's {like} ({own:0.0})");
            // The bar scales with the icon's own difference: at 5 from its own reference, it must
            // be more than 15 from each other one.
            foreach (var other in topBar.Keys.Where(k => k != like))
                Assert.True(Difference(look, topBar[other], skip) > own * 3f, $"{screen}, {where}: {kind} looks like the top bar's {other}");
            if (skip != null)
            {
                // The inverted skip leaves only the badge cells, which must differ from plain
                // power by more than a matching picture is allowed to.
                var badge = Difference(look, topBar[like], c => !InBadge(c));
                Assert.True(badge > 12f, $"{screen}, {where}: {kind} has no badge over the power picture ({badge:0.0})");
            }
        }
    }

    /// <summary>A quest pays activity points, not gold: its reward and the points bar must not show a gold coin.</summary>
    [Fact]
    public void Daily_quests_show_their_activity_points_unlike_any_currency()
    {
        var topBar = TopBar();
        var panel = UiManager.Instance!.InstantiatePanel<DailyQuestPanel>()!;
        Step(0.5f);
        var icons = Named(panel, "Icon").Where(i => i.transform.parent!.name == "Reward").Concat(Named(panel, "ActivityIcon")).ToList();
        Assert.NotEmpty(icons);
        foreach (var icon in icons)
        {
            var look = Look(icon.sprite!);
            foreach (var (kind, bar) in topBar)
            {
                var d = Difference(look, bar);
                // 36 is three times the 12 allowed for a matching picture, so activity points must
                // be clearly apart from each currency.
                Assert.True(d > 36f, $"{icon.transform.parent!.name}/{icon.gameObject.name}: activity points look like the top bar's {kind} ({d:0.0})");
            }
        }
    }
}
