/*
 * Tests how Resources finds things by path and how Instantiate copies object trees. TemplateTests
 * registers builders or makes objects directly, copies them, then changes the copy and looks at
 * the original to prove that nothing mutable is shared. ContentTests writes a small content tree
 * to disk, points Application.contentPath at it and loads text, images, sounds and indexed sprites
 * from there. The lifecycle calls and errors that the assertions read come from the Calls and
 * Errors of the base class, so a test clears Calls when earlier steps would blur the result.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Engine.Tests;

public class TemplateTests : EngineTest
{
    /// <summary>
    /// Holds one field for each kind of value a copy has to treat differently: references inside
    /// the tree, a reference outside it, collections, plain values and an event.
    /// </summary>
    public class Panel : Probe
    {
        public Panel() { Tag = "panel"; }
        public Transform? Content;
        public Button? Close;
        public GameObject? Outside;
        public List<Button> Buttons = new();
        public Button[] ButtonArray = [];
        public Dictionary<string, int> Counts = new();
        public readonly List<int> Ids = new();
        public int Score;
        public string Title = "";
        public event Action? Clicked;
        public void Fire() => Clicked?.Invoke();
        public int Fired;
        public void OnClick() => Fired++;
    }

    public class Button : MonoBehaviour
    {
        public Panel? Owner;
    }

    /// <summary>
    /// Counts runs of the builder; it is static, so RegisterPanel sets it back to zero before each
    /// use.
    /// </summary>
    private static int s_builds;

    private GameObject? m_outside;

    private void RegisterPanel()
    {
        s_builds = 0;
        m_outside = new GameObject("outside");
        // The builder captures this local, so it keeps pointing at this object even if the field
        // is assigned again before the builder runs.
        GameObject? outside = m_outside;
        Resources.RegisterTemplate("UI/Panel", () =>
        {
            s_builds++;
            var root = new GameObject("Panel");
            var content = new GameObject("Content");
            content.transform.SetParent(root.transform, false);
            content.transform.localPosition = new Vector3(3, 4, 0);
            var close = new GameObject("Close");
            close.transform.SetParent(content.transform, false);
            var panel = root.AddComponent<Panel>();
            var button = close.AddComponent<Button>();
            // Panel and button refer to each other, so the copy has to cope with a cycle as well
            // as with references that point up the tree.
            button.Owner = panel;
            panel.Content = content.transform;
            panel.Close = button;
            panel.Outside = outside;
            panel.Buttons.Add(button);
            panel.ButtonArray = [button];
            panel.Counts["a"] = 1;
            panel.Ids.Add(5);
            panel.Score = 7;
            panel.Title = "t";
            // The handler is bound to this very panel. A copy that merely took over the delegate
            // would raise Fired on the template instead of on itself.
            panel.Clicked += panel.OnClick;
            return root;
        });
    }

    [Fact]
    public void Template_is_built_once_never_wakes_and_copies_are_deep_with_references_remapped()
    {
        RegisterPanel();
        GameObject template = Resources.Load<GameObject>("UI/Panel")!;
        Assert.Same(template, Resources.Load<GameObject>("UI/Panel"));
        Assert.Equal(1, s_builds);
        Assert.False(template.activeInHierarchy);
        // The builder added a Panel, which is a Probe, yet no Awake or OnEnable was recorded:
        // building a template does not wake its components.
        Assert.Empty(Calls);

        GameObject copy = EngineObject.Instantiate(template);
        Assert.Equal("Panel(Clone)", copy.name);
        Assert.Equal(["panel:Awake", "panel:OnEnable"], Calls);
        var p = copy.GetComponent<Panel>()!;
        var tp = template.GetComponent<Panel>()!;
        Assert.NotSame(tp, p);
        // References into the template's tree must lead to the matching object in the copy's tree,
        // while the outside object below is no part of the tree and stays the same instance.
        Assert.Same(copy.transform.Find("Content"), p.Content);
        Assert.Equal(new Vector3(3, 4, 0), p.Content!.localPosition);
        Assert.Equal("Close", p.Close!.name);
        Assert.Same(copy.transform.Find("Content/Close"), p.Close.transform);
        Assert.Same(p, p.Close.Owner);
        Assert.Same(m_outside, p.Outside);
        Assert.Same(p.Close, Assert.Single(p.Buttons));
        Assert.NotSame(tp.Buttons, p.Buttons);
        Assert.Same(p.Close, Assert.Single(p.ButtonArray));
        Assert.NotSame(tp.Counts, p.Counts);
        Assert.NotSame(tp.Ids, p.Ids);
        Assert.Equal([5], p.Ids);
        Assert.Equal(7, p.Score);
        Assert.Equal("t", p.Title);
        // Firing on the copy must count on the copy alone, which proves that the event's target
        // was rebound.
        p.Fire();
        Assert.Equal(1, p.Fired);
        Assert.Equal(0, tp.Fired);

        // Changes the copy's collections after the fact: the template must still have its single
        // button and single count, or the next copy would start from spoilt data.
        p.Counts["b"] = 2;
        p.Buttons.Clear();
        Assert.Single(tp.Buttons);
        Assert.Single(tp.Counts);

        // Start comes with the next frame and not from Instantiate, which is why the list checked
        // earlier held only Awake and OnEnable.
        Host.Step();
        Assert.Contains("panel:Start", Calls);
        // Destroying a copy and running a frame must leave the template alive and able to produce
        // another correctly linked copy.
        EngineObject.Destroy(copy);
        Host.Step();
        Assert.True(template.IsAlive());
        GameObject again = EngineObject.Instantiate(template);
        Assert.Same(again.GetComponent<Panel>(), again.GetComponentInChildren<Button>()!.Owner);
    }

    /// <summary>
    /// A struct that also holds a reference; it has no equality of its own, so the list comparison
    /// below relies on the field by field ValueType.Equals.
    /// </summary>
    public struct Run
    {
        public int Start;
        public string Font;
    }

    /// <summary>
    /// Keeps its state in private fields of a base class. A copy that looked only at the fields
    /// declared by Shelf would lose the runs, the names and the picked button.
    /// </summary>
    public abstract class Store : MonoBehaviour
    {
        private readonly List<Run> m_runs = new(2);
        /// <summary>
        /// The comparer is part of what must be copied: with the default one, looking up "ALPHA" in
        /// the copy would miss "Alpha".
        /// </summary>
        private readonly HashSet<string> m_names = new(StringComparer.OrdinalIgnoreCase);
        private Button? m_picked;
        public List<Run> Runs => m_runs;
        public HashSet<string> Names => m_names;
        public Button? Picked { get => m_picked; set => m_picked = value; }
        public string Heard = "";
        protected void OnPicked() => Heard = "picked:" + name;
    }

    public sealed class Shelf : Store
    {
        public Dictionary<string, Run> ByName = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Uses a component as the key, to pin down that keys are not remapped even when they lie
        /// inside the copied tree.
        /// </summary>
        public Dictionary<Button, int> Counts = new();
        public List<int> Ids = new(4);
        public Run[] Fixed = [];
        public event Action? Picked2;
        /// <summary>
        /// Subscribes a method declared in the base class to an event declared here, so rebinding
        /// has to work across both levels.
        /// </summary>
        public void Wire() => Picked2 += OnPicked;
        public void Fire() => Picked2?.Invoke();
    }

    [Fact]
    public void Copies_own_their_lists_of_structs_sets_and_dictionaries_with_the_same_comparer_and_base_class_fields_are_remapped()
    {
        var root = new GameObject("Shelf");
        var item = new GameObject("Item");
        item.transform.SetParent(root.transform, false);
        var shelf = root.AddComponent<Shelf>();
        var button = item.AddComponent<Button>();
        shelf.Runs.Add(new Run { Start = 3, Font = "bold" });
        shelf.Names.Add("Alpha");
        shelf.Picked = button;
        shelf.ByName["Key"] = new Run { Start = 1, Font = "thin" };
        shelf.Counts[button] = 2;
        shelf.Ids.Add(9);
        shelf.Fixed = [new Run { Start = 4, Font = "x" }];
        shelf.Wire();

        GameObject copy = EngineObject.Instantiate(root);
        var s = copy.GetComponent<Shelf>()!;
        var b = copy.GetComponentInChildren<Button>()!;
        Assert.NotSame(button, b);

        // Fields declared in a base class are copied too.
        Assert.Same(b, s.Picked);
        Assert.NotSame(shelf.Runs, s.Runs);
        Assert.Equal([new Run { Start = 3, Font = "bold" }], s.Runs);
        Assert.NotSame(shelf.Names, s.Names);
        Assert.Contains("ALPHA", s.Names);
        Assert.NotSame(shelf.ByName, s.ByName);
        Assert.Equal("thin", s.ByName["KEY"].Font);
        Assert.NotSame(shelf.Ids, s.Ids);
        Assert.Equal([9], s.Ids);
        Assert.NotSame(shelf.Fixed, s.Fixed);
        Assert.Equal(4, s.Fixed[0].Start);
        // Keys of a dictionary stay as they are: only lists and arrays are remapped item by item.
        Assert.Same(button, Assert.Single(s.Counts).Key);

        // Every change from here on is made to the copy only; the original must keep its one run,
        // one name, one entry and its 9.
        s.Runs.Add(default);
        s.Names.Add("beta");
        s.ByName["other"] = default;
        s.Ids.Clear();
        // Writes into the array element in place, so a shared array would turn the original's 4
        // into 5.
        s.Fixed[0].Start = 5;
        Assert.Single(shelf.Runs);
        Assert.Single(shelf.Names);
        Assert.Single(shelf.ByName);
        Assert.Equal([9], shelf.Ids);
        Assert.Equal(4, shelf.Fixed[0].Start);

        // A handler declared in the base class is rebound to the copy.
        s.Fire();
        Assert.Equal("picked:Shelf(Clone)", s.Heard);
        Assert.Equal("", shelf.Heard);
    }

    [Fact]
    public void Instantiate_under_parent_and_of_a_component_and_of_an_inactive_original()
    {
        RegisterPanel();
        var parent = new GameObject("Canvas").transform;
        parent.position = new Vector3(100, 0, 0);
        Panel tp = Resources.Load<Panel>("UI/Panel")!;
        // Passing a component copies its whole object and returns the matching component of the
        // copy, here placed under the given parent.
        Panel p = EngineObject.Instantiate(tp, parent);
        Assert.Same(parent, p.transform.parent);
        // The copy keeps its local placement under the parent: 100 from the canvas plus 3 from the
        // content gives x = 103, and y stays 4. Keeping the world placement would have left x at
        // 3.
        Assert.Equal(new Vector3(103, 4, 0), p.Content!.position);
        Assert.True(p.isActiveAndEnabled);

        var off = new GameObject("off");
        off.AddComponent<Probe>().Tag = "off";
        off.SetActive(false);
        // Drops what the original recorded while it was being set up, so that anything found
        // afterwards comes from the copy.
        Calls.Clear();
        GameObject offCopy = EngineObject.Instantiate(off);
        Assert.False(offCopy.activeSelf);
        Assert.Empty(Calls);
        // The copy of an inactive object wakes only now, when it is first switched on; until then
        // it has recorded nothing.
        offCopy.SetActive(true);
        Assert.Equal(["off:Awake", "off:OnEnable"], Calls);
    }

    [Fact]
    public void Missing_and_refused_paths_give_null_never_throw()
    {
        // An absent name, a path that climbs out of the content folder, an absolute path, an empty
        // path and a wildcard all give null instead of an exception.
        Assert.Null(Resources.Load<GameObject>("UI/Nope"));
        Assert.Null(Resources.Load<TextAsset>("../secret"));
        Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
        Assert.Null(Resources.Load<TextAsset>(""));
        Assert.Null(Resources.Load<TextAsset>("Tables/*"));
        // An exception inside a builder is caught by the load, which returns null and reports the
        // message through Errors.
        Resources.RegisterTemplate("Bad/Throws", () => throw new InvalidOperationException("builder"));
        Assert.Null(Resources.Load<GameObject>("Bad/Throws"));
        Assert.Contains(Errors, e => e.Contains("builder"));
    }
}

public class ContentTests : EngineTest
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so tests do not see or delete
    /// each other's files.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "zov-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "Tables", "Sub"));
        Directory.CreateDirectory(Path.Combine(m_dir, "Sprites"));
        Directory.CreateDirectory(Path.Combine(m_dir, "Audio", "SFX"));
        // The first three bytes are the UTF-8 byte order mark; the loaded text is expected to be
        // just "{}", without it.
        File.WriteAllBytes(Path.Combine(m_dir, "Tables", "Level.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.WriteAllText(Path.Combine(m_dir, "Tables", "Sub", "Item.txt"), "item");
        File.WriteAllBytes(Path.Combine(m_dir, "Sprites", "Coin.png"), Png(40, 30));
        File.WriteAllBytes(Path.Combine(m_dir, "Audio", "SFX", "click.wav"), [1, 2, 3]);
        Application.contentPath = m_dir;
    }

    /// <summary>
    /// Makes only the start of a PNG: the signature and the header chunk, with the width at byte 16
    /// and the height at byte 20, both big-endian. Width 40 becomes 0, 0, 0, 40. No pixel data
    /// follows, so the result serves only tests that need the size.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        sig.CopyTo(b, 0);
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_dir, true);
    }

    [Fact]
    public void Text_textures_sprites_and_sounds_load_by_path_without_extension()
    {
        TextAsset level = Resources.Load<TextAsset>("Tables/Level")!;
        Assert.Equal("{}", level.text);
        Assert.Equal("Level", level.name);
        // A second load of the same path gives the same instance, and the sprite further down
        // shares the texture already loaded for its path.
        Assert.Same(level, Resources.Load<TextAsset>("Tables/Level"));
        Texture2D tex = Resources.Load<Texture2D>("Sprites/Coin")!;
        Assert.Equal((40, 30), (tex.width, tex.height));
        Sprite sprite = Resources.Load<Sprite>("Sprites/Coin")!;
        Assert.Same(tex, sprite.texture);
        Assert.Equal(new Rect(0, 0, 40, 30), sprite.rect);
        AudioClip clip = Resources.Load<AudioClip>("Audio/SFX/click")!;
        Assert.Equal("click", clip.name);
        // The requested type has to fit the kind of file: an image is not served as text, nor a
        // JSON file as sound.
        Assert.Null(Resources.Load<TextAsset>("Sprites/Coin"));
        Assert.Null(Resources.Load<AudioClip>("Tables/Level"));
    }

    [Fact]
    public void Load_all_takes_the_folder_and_its_subfolders_in_path_order()
    {
        // Puts a template under the same path prefix as the files, to show that LoadAll filters by
        // type: the text query skips it and the GameObject query finds only it.
        Resources.RegisterTemplate("Tables/Template", () => new GameObject("t"));
        TextAsset[] all = Resources.LoadAll<TextAsset>("Tables");
        Assert.Equal(["Level", "Item"], all.Select(t => t.name));
        Assert.Single(Resources.LoadAll<GameObject>("Tables"));
        Assert.Empty(Resources.LoadAll<TextAsset>("Nope"));
    }

    [Fact]
    public void A_jpeg_file_loads_as_a_texture_with_its_pixels()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "Art"));
        // 16 x 8, red on top, blue below.
        var rgb = new byte[16 * 8 * 3];
        for (int i = 0; i < 16 * 8; i++)
        {
            // Dividing by 16 gives the row from the top, so i = 63 (row 3) is still red and i = 64
            // (row 4) is the first blue pixel.
            bool top = i / 16 < 4;
            rgb[i * 3] = top ? (byte)230 : (byte)10;
            rgb[i * 3 + 2] = top ? (byte)10 : (byte)230;
        }
        // The braces matter: the file is closed and flushed before the load reads it.
        using (var file = File.Create(Path.Combine(m_dir, "Art", "photo.jpg")))
            new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, file, 95);
        Texture2D tex = Resources.Load<Texture2D>("Art/photo")!;
        Assert.Equal((16, 8), (tex.width, tex.height));
        // JPEG loses detail, so the checks use wide limits, above 200 and below 60, instead of the
        // exact 230 and 10 that were written.
        var px = tex.GetPixels32();
        // Rows run bottom up: the first row is blue, the last red; all of it opaque.
        Assert.True(px[0].b > 200 && px[0].r < 60, $"bottom-left is {px[0]}");
        Assert.True(px[^1].r > 200 && px[^1].b < 60, $"top-right is {px[^1]}");
        Assert.All(px, c => Assert.Equal(255, c.a));
    }

    [Theory]
    [InlineData(20000, 20000)] // 400 million pixels: more than an image may have
    [InlineData(0, 16)]
    public void An_image_header_out_of_bounds_is_refused_before_decoding(int width, int height)
    {
        // Starts from a valid 2 x 2 image so that only the size fields, at bytes 16 and 20, are
        // out of order.
        var png = Zov.Engine.Rendering.PngCodec.Encode(new Color32[4], 2, 2);
        // Rewrite the header's size (the checksum then fails too: either way, no pixels).
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // The same bytes fail in two ways: the codec throws, while Texture2D turns the failure
        // into null.
        Assert.Throws<InvalidDataException>(() => Zov.Engine.Rendering.ImageCodec.Decode(png, out _, out _));
        Assert.Null(Texture2D.FromPng(png));
    }

    [Fact]
    public void Baked_sprites_come_from_their_sheet_with_the_index_pivot_and_border_and_a_file_replaces_one()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "UI", "Kit"));
        Directory.CreateDirectory(Path.Combine(m_dir, "Sprites", "Ui"));
        File.WriteAllBytes(Path.Combine(m_dir, "Sprites", "Ui", "kit.png"),
            Zov.Engine.Rendering.PngCodec.Encode(new Color32[64 * 32], 64, 32));
        File.WriteAllText(Path.Combine(m_dir, "Sprites", "Ui.sprites.json"), """
            { "family": "Ui", "files": ["Sprites/Ui/kit"], "sprites": [
              { "path": "UI/Kit/button", "texture": "Sprites/Ui/kit", "rect": [2, 4, 30, 20], "pivot": [0.5, 0], "border": [8, 6, 8, 6], "ppu": 100 },
              { "path": "UI/Kit/dot", "texture": "Sprites/Ui/kit", "rect": [34, 4, 10, 10], "pivot": [0, 1], "border": [0, 0, 0, 0], "ppu": 50 },
              { "path": "UI/Kit/outside", "texture": "Sprites/Ui/kit", "rect": [60, 20, 10, 20], "pivot": [0.5, 0.5], "border": [0, 0, 0, 0], "ppu": 100 } ] }
            """);
        Sprite button = Resources.Load<Sprite>("UI/Kit/button")!;
        Sprite dot = Resources.Load<Sprite>("UI/Kit/dot")!;
        Assert.Same(button.texture, dot.texture);
        Assert.Equal(new Rect(2, 4, 30, 20), button.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), button.pivot);
        Assert.Equal(new System.Numerics.Vector4(8, 6, 8, 6), button.border);
        Assert.Equal(50f, dot.pixelsPerUnit);
        // This rectangle leaves the 64 x 32 sheet on both axes, as 60 + 10 = 70 and 20 + 20 = 40,
        // so no sprite is made from it.
        Assert.Null(Resources.Load<Sprite>("UI/Kit/outside"));

        // A file at the sprite's path takes its place, keeping where the index pins it.
        Resources.Reset();
        Application.contentPath = m_dir;
        File.WriteAllBytes(Path.Combine(m_dir, "UI", "Kit", "dot.png"), Zov.Engine.Rendering.PngCodec.Encode(new Color32[12 * 12], 12, 12));
        Sprite replaced = Resources.Load<Sprite>("UI/Kit/dot")!;
        // The rectangle is now the whole 12 x 12 file, not the 10 x 10 area at (34, 4) of the
        // sheet, while the pivot and the 50 pixels per unit still come from the index.
        Assert.Equal(new Rect(0, 0, 12, 12), replaced.rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), replaced.pivot);
        Assert.Equal(50f, replaced.pixelsPerUnit);
    }
}
