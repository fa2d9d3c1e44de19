/*
 * Tests the tool that paints the game's pictures and the art it has committed under content. One
 * test compares a full bake with the committed files; the others check the parts that comparison
 * rests on: finding families, repeatable bytes, the bounds of a fill, path rules in ArtSet and the
 * packing of sheets. The small TestFamily at the end goes through the same ArtBaker.Bake as the
 * real families, with sizes simple enough to count pixels by hand.
 */
using Zov.Art;
using Zov.Art.Build;
using Zov.Game.Core;

namespace Zov.Game.Tests.Art;

public class BakedArtTests : GameTest
{
    /// <summary>
    /// Baking waits until Value is first read, so a run that leaves out the committed-art check
    /// does not pay for it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<BakedFamily>> sBaked = new(() => ArtBaker.BakeAll());

    /// <summary>
    /// Searched for from the test's output folder; a null result becomes an exception that names
    /// the cause.
    /// </summary>
    private static string Content => ArtBaker.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test");

    [Fact]
    public void Committed_art_matches_what_the_tool_makes()
    {
        var problems = ArtBaker.Check(Content, sBaked.Value);
        // The first ten problems are enough to show the pattern without flooding the message when
        // everything differs.
        Assert.True(problems.Count == 0, "Run `dotnet run --project tools/ArtBuild` and commit content/: " + string.Join("; ", problems.Take(10)));
    }

    [Fact]
    public void Families_are_found_by_themselves_and_name_their_folders()
    {
        // Tying the namespace to the name below means that renaming a family also requires moving
        // its class.
        var names = ArtBaker.Families().Select(f => f.Name).ToList();
        Assert.Contains("Ui", names);
        foreach (var family in ArtBaker.Families())
            Assert.Equal("Zov.Art.Build." + family.Name, family.GetType().Namespace);
    }

    [Fact]
    public void Every_inventory_item_has_a_picture_of_its_own()
    {
        var ids = new[] { InventoryConstant.kAutoDeliverInv, InventoryConstant.kExtraCustomerInv, InventoryConstant.kMagicPanCustomerInv,
            InventoryConstant.kThermostatInv, InventoryConstant.kPuddingInv, InventoryConstant.kInfinitePowerInv };
        // Icon(0) serves as the picture no real item may share; an id whose icon equals it fails
        // the test.
        var plain = Zov.Art.Build.Ui.InventoryArt.Icon(0).ToPng();
        // Turned into strings because Distinct and DoesNotContain compare strings by content, but
        // byte arrays inside a list may be compared by reference.
        var pictures = ids.Select(id => Convert.ToBase64String(Zov.Art.Build.Ui.InventoryArt.Icon(id).ToPng())).ToList();
        Assert.DoesNotContain(Convert.ToBase64String(plain), pictures);
        Assert.Equal(ids.Length, pictures.Distinct().Count());
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        var ui = ArtBaker.Families().Single(f => f.Name == "Ui");
        // Baked twice in the same process, so anything that varies between calls, such as random
        // numbers or unordered collections, would show up as a difference.
        var once = ArtBaker.Bake(ui);
        var again = ArtBaker.Bake(ui);
        Assert.Equal(once.Index, again.Index);
        Assert.Equal(once.Images.Select(i => Zov.Engine.Rendering.PngCodec.Encode(i.Pixels, i.Width, i.Height)),
            again.Images.Select(i => Zov.Engine.Rendering.PngCodec.Encode(i.Pixels, i.Width, i.Height)));
    }

    [Fact]
    public void A_fill_visits_only_its_shapes_box()
    {
        var calls = 0;
        var circle = Shape.Circle(20, 20, 4);
        // Wraps the circle's distance function to count its calls while keeping the same bounds,
        // which are what Fill can use to limit its work.
        var counted = new Shape((x, y) => { calls++; return circle.Distance(x, y); }, circle.Bounds);
        var canvas = new Canvas(400, 400);
        canvas.Fill(counted, Ink.White);
        // The circle of radius 4 spans 8 by 8 = 64 pixels, the least a full fill must visit. The
        // upper limit of 144 leaves two pixels of margin on each side, against 160,000 pixels in
        // the canvas.
        Assert.InRange(calls, 64, 12 * 12);
        Assert.Equal(1f, canvas[20, 20].W);
        // This pixel lies 10 from the centre, 6 beyond the circle's edge, so it must stay
        // untouched.
        Assert.Equal(0f, canvas[30, 20].W);
    }

    [Fact]
    public void A_family_that_paints_a_path_twice_or_a_bad_path_is_refused()
    {
        var set = new ArtSet("T");
        // The first use of the path has to succeed, or the refusal on the next line would prove
        // nothing about duplicates.
        set.Add("UI/T/a", new Canvas(2, 2));
        Assert.Throws<ArgumentException>(() => set.Add("UI/T/a", new Canvas(2, 2)));
        // A path that climbs out of its folder is refused, and so is one with a file extension
        // below.
        Assert.Throws<ArgumentException>(() => set.Add("../x", new Canvas(2, 2)));
        Assert.Throws<ArgumentException>(() => set.Add("UI/T/b.png", new Canvas(2, 2)));
    }

    [Fact]
    public void Sheets_place_every_picture_apart_and_the_index_points_at_them()
    {
        var family = new TestFamily();
        var baked = ArtBaker.Bake(family);
        // Both pictures name the same sheet, so they must come out as one image.
        var sheet = Assert.Single(baked.Images);
        Assert.Equal("Sprites/T/sheet", sheet.ResourcePath);
        Assert.Contains("\"path\": \"UI/T/a\", \"texture\": \"Sprites/T/sheet\"", baked.Index);
        // Every picture's opaque pixels survive the packing: count them.
        Assert.Equal(40 * 30 + 20 * 50, sheet.Pixels.Count(p => p.a == 255));
    }

    private sealed class TestFamily : IArtFamily
    {
        public string Name => "T";

        public void Paint(ArtSet art)
        {
            // The two canvases hold 40 * 30 = 1200 and 20 * 50 = 1000 pixels, all filled opaque.
            // The sheet must therefore show 2200 opaque pixels; an overlap or a cut edge would
            // give fewer.
            var a = new Canvas(40, 30);
            a.Fill(a.Whole, Ink.White);
            var b = new Canvas(20, 50);
            b.Fill(b.Whole, Ink.Black);
            art.Add("UI/T/a", a, sheet: "Sprites/T/sheet");
            art.Add("UI/T/b", b, sheet: "Sprites/T/sheet");
        }
    }
}
