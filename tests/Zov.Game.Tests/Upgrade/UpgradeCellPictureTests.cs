using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game.Menus;
using Zov.Game.Tests.Content;

namespace Zov.Game.Tests.Upgrade;

/// <summary>Every station and food of both restaurants shows its own picture on the upgrade screen, locked or not.</summary>
public class UpgradeCellPictureTests : UpgradeTestBase
{
    /// <summary>
    /// The spread of brightness over a picture's drawn pixels: near 0 for a flat shape, which is all
    /// a locked cell would show of it. Null when almost nothing is drawn.
    /// </summary>
    internal static double? Detail(Func<int, int, Color32> pixel, int x0, int y0, int width, int height)
    {
        var values = new List<double>();
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var p = pixel(x, y);
                if (p.a >= 128)
                    values.Add((0.299 * p.r + 0.587 * p.g + 0.114 * p.b) / 255.0);
            }
        if (values.Count < width * height / 20)
            return null;
        var mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    const double kLeastDetail = 0.05;

    // The darkest picture, the grilled patty, has about 0.06; a flat shape has 0.

    // Levels won: none (the later stations and foods are locked), then every level of the restaurant.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCellShowsItsPictureAndALockedOneItsPadlock(bool allWon)
    {
        if (allWon)
            foreach (var row in LevelDataTable.Source.Values)
                Storage.levelDataStarStates.Value.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = kWorldMap * 1000 + row.ID, starState = 3 });
        var panel = Open();
        var seen = new List<(int Id, bool Unlocked)>();
        foreach (var tab in new[] { UpgradePanel.kTabKitchenware, UpgradePanel.kTabFood })
        {
            SelectTab(panel, tab);
            foreach (var cell in panel.UpgradeItems)
            {
                seen.Add((cell.Id, cell.IsUnlocked));
                var icon = cell.iconImage!;
                var sprite = icon.sprite;
                Assert.True(sprite != null && icon.enabled, cell.Id + ": no picture");
                var texture = sprite!.texture;
                var rect = sprite.rect;
                var detail = Detail(texture.GetPixel, (int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
                Assert.True(detail >= kLeastDetail, $"{cell.Id}: a plain picture (detail {detail})");
                Assert.Equal(!cell.IsUnlocked, cell.lockedGo!.activeInHierarchy);
                Assert.Equal(cell.IsUnlocked ? "UI/Default" : "UI/Silhouette", icon.material!.shader.name);
            }
        }
        // Every level's picture, not only the ones the cells show now.
        foreach (var row in UpgradeDataTable.Source.Values.Where(r => r.ID / 100000 is 1 or 2))
        {
            var sprite = UpgradePanel.GetIcon(kWorldMap, row.imageIconPath);
            Assert.True(sprite != null, row.ID + ": no picture");
            Assert.True(Detail(sprite!.texture.GetPixel, (int)sprite.rect.x, (int)sprite.rect.y, (int)sprite.rect.width, (int)sprite.rect.height) >= kLeastDetail,
                row.ID + ": a plain picture");
        }
        // Restaurant 101: grill, counter, soda fountain, fryer; bun, patty, cheese, cola, fries, lettuce.
        Assert.Equal(10, seen.Count);
        Assert.Equal(allWon, seen.All(s => s.Unlocked));
        Assert.Contains(seen, s => s.Id == 101411 && s.Unlocked == allWon);
        Assert.Empty(RealErrors);
    }

    [Fact]
    public void EveryUpgradeIconOfTheNoodleBarPackageHasAPictureWithDetail()
    {
        var source = Path.Combine(StageTestKit.RepoRoot, "content", "StageSources", "102");
        var images = StageJson.Parse<ImageSeriObj>(File.ReadAllText(Path.Combine(source, "image_data.json"))).seriDataList;
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, "tables", "UpgradeData.json")));
        var atlases = new Dictionary<string, (Color32[] Px, int W)>();
        var icons = table.RootElement.EnumerateObject()
            .Where(r => r.Value.GetProperty("ID").GetInt32() / 100000 is 1 or 2)
            .Select(r => r.Value.GetProperty("imageIconPath").GetString()!).Distinct().ToList();
        Assert.Equal(27, icons.Count);
        foreach (var key in icons)
        {
            var image = images.SingleOrDefault(i => i.key == key);
            Assert.True(image != null, key + ": no picture in the package");
            if (!atlases.TryGetValue(image!.textureName, out var atlas))
            {
                var px = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(source, "atlas", image.textureName + ".png")), out var w, out _);
                atlases[image.textureName] = atlas = (px, w);
            }
            var detail = Detail((x, y) => atlas.Px[y * atlas.W + x], (int)image.rect.x, (int)image.rect.y, (int)image.rect.width, (int)image.rect.height);
            Assert.True(detail >= kLeastDetail, $"{key}: a plain picture (detail {detail})");
        }
    }
}
