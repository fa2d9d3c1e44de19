using System.Reflection;

namespace Zov.Game.Tests.Architecture;

/// <summary>
/// The game's folders are layers, lowest first: core, ui, game, sdk, then kitchen, menus and
/// tutorial side by side, then devtools. A type may use its own layer and those below; the three
/// side-by-side folders may use one another only one way round. The few uses that still run
/// against the order are listed below with their reason; a listed use that is gone fails too,
/// so the list only shrinks.
/// </summary>
public class LayerTests : GameTest
{
    static readonly string[] LayerNames = ["core", "ui", "game", "sdk", "kitchen", "menus", "tutorial", "devtools"];

    /// <summary>Rank of each layer; kitchen, menus and tutorial share one.</summary>
    static readonly Dictionary<string, int> Rank = new()
    {
        ["core"] = 0, ["ui"] = 1, ["game"] = 2, ["sdk"] = 3,
        ["kitchen"] = 4, ["menus"] = 4, ["tutorial"] = 4, ["devtools"] = 5,
    };

    static readonly Dictionary<string, string> LayerOfNamespace = new()
    {
        ["Zov.Game.Core"] = "core",
        ["Zov.Game.RuntimeExtensions"] = "core",
        ["Zov.Game.Sivran"] = "core",
        ["Zov.Game.Ui"] = "ui",
        ["Vask"] = "ui",
        ["Zov.Game"] = "game",
        ["Zov.Game.Sdk"] = "sdk",
        ["Mavo"] = "sdk",
        ["Mavo.UI"] = "sdk",
        ["Zov.Game.Kitchen"] = "kitchen",
        ["Zov.Game.Menus"] = "menus",
        ["Zov.Game.Tutorial"] = "tutorial",
        ["Zov.Game.DevTools"] = "devtools",
        ["ConsoleUtility"] = "devtools",
    };

    /// <summary>Types whose namespace is shared with a lower layer.</summary>
    static readonly Dictionary<string, string> LayerOfType = new()
    {
        // The developer demo of the paging tools keeps their namespace.
        ["Vask.ScrollPageToolDemo"] = "devtools",
        ["Vask.DevToolsDemoScene"] = "devtools",
        ["Vask.FrameByTime"] = "devtools",
        ["Vask.InterfaceRestrictAttribute"] = "devtools",
    };

    /// <summary>Uses against the layer order that stay for now, each with its reason.</summary>
    static readonly (string Reason, string From, string[] To)[] Allowed =
    [
        ("the game's helpers spawn kitchen items on the level's canvas and make them tutorial targets",
            "Zov.Game.Utilities",
            ["Zov.Game.Kitchen.GameMechanism", "Zov.Game.Kitchen.Spawner", "Zov.Game.Tutorial.TutorialUIElementProvider"]),
        ("a downloaded restaurant's items are built as kitchen items when its resources load",
            "Zov.Game.StageKitchenItemBuilder", ["Zov.Game.Kitchen.GameplayZovItem", "Zov.Game.Kitchen.GameplayZovItemProgress"]),
        ("the level's hooks start its tutorial and wait for it; the tutorial side uses the kitchen",
            "Zov.Game.Kitchen.KitchenHooks",
            ["Zov.Game.Tutorial.ComicTutorialPanel", "Zov.Game.Tutorial.TutorialInputTypeFlag",
             "Zov.Game.Tutorial.TutorialPanel", "Zov.Game.Tutorial.TutorialUI", "Zov.Game.Tutorial.TutorialUIElementProvider",
             "Zov.Game.Tutorial.WaitCallEnd"]),
    ];

    static readonly Assembly Game = typeof(GameDirector).Assembly;
    static readonly Assembly Sdk = typeof(Zov.Game.Sdk.MavoServiceLayer).Assembly;
    static readonly Assembly DevTools = typeof(Zov.Game.DevTools.DeveloperRun).Assembly;

    /// <summary>The game's projects: the game itself, the service layer above it, the developer tools on top.</summary>
    internal static readonly Assembly[] GameAssemblies = [Game, Sdk, DevTools];

    /// <summary>The project each layer's types are compiled into.</summary>
    static Assembly ProjectOf(string layer) => layer switch
    {
        "sdk" => Sdk,
        "devtools" => DevTools,
        _ => Game,
    };

    /// <summary>The rank of a type's layer (kitchen, menus and tutorial share one).</summary>
    internal static int RankOf(Type t) => Rank[LayerOf(t) ?? throw new ArgumentException(t.FullName + " is in no layer")];

    static string? LayerOf(Type t)
    {
        if (t.Name.StartsWith('<') || t.Namespace == null && t.Name.Contains('<')) return null;
        if (LayerOfType.TryGetValue(t.FullName!, out var l)) return l;
        if (t.Namespace != null && LayerOfNamespace.TryGetValue(t.Namespace, out l)) return l;
        return null;
    }

    static List<(Type From, Type To)> UsesBetweenLayers()
    {
        var uses = new List<(Type, Type)>();
        foreach (var (from, used) in TypeReferences.Collect(GameAssemblies))
        {
            var lf = LayerOf(from);
            if (lf == null) continue;
            foreach (var to in used)
            {
                var lt = LayerOf(to);
                if (lt != null && lt != lf) uses.Add((from, to));
            }
        }
        return uses;
    }

    static readonly HashSet<(string From, string To)> AllowedPairs =
        Allowed.SelectMany(a => a.To.Select(to => (a.From, to))).ToHashSet();

    static bool IsAllowed(Type from, Type to) => AllowedPairs.Contains((from.FullName!, to.FullName!));

    [Fact]
    public void EveryGameTypeBelongsToALayer()
    {
        var loose = TypeReferences.Collect(GameAssemblies).Keys
            .Where(t => !t.Name.StartsWith('<') && t.Namespace != null && LayerOf(t) == null)
            .Select(t => t.FullName).OrderBy(n => n).ToList();
        Assert.True(loose.Count == 0, "Types outside every layer's namespace:\n" + string.Join("\n", loose));
    }

    [Fact]
    public void EveryLayerIsCompiledInItsOwnProject()
    {
        var misplaced = TypeReferences.Collect(GameAssemblies).Keys
            .Where(t => LayerOf(t) is { } l && t.Assembly != ProjectOf(l))
            .Select(t => $"{t.FullName} ({LayerOf(t)}) is in {t.Assembly.GetName().Name}").OrderBy(n => n).ToList();
        Assert.True(misplaced.Count == 0, "Types compiled into another layer's project:\n" + string.Join("\n", misplaced));
    }

    [Theory]
    [InlineData("Zov.Game", new[] { "Zov.Game.Sdk", "Zov.Game.DevTools" })]
    [InlineData("Zov.Game.Sdk", new[] { "Zov.Game.DevTools" })]
    public void AProjectReferencesNoProjectAboveIt(string project, string[] above)
    {
        var assembly = GameAssemblies.Single(a => a.GetName().Name == project);
        var references = assembly.GetReferencedAssemblies().Select(r => r.Name).ToList();
        Assert.Empty(references.Intersect(above));
        Assert.Contains("Zov.Engine", references);
    }

    [Fact]
    public void NoTypeUsesAHigherLayer()
    {
        var up = UsesBetweenLayers()
            .Where(u => Rank[LayerOf(u.To)!] > Rank[LayerOf(u.From)!] && !IsAllowed(u.From, u.To))
            .Select(u => $"{LayerOf(u.From)}: {u.From.FullName} uses {LayerOf(u.To)}: {u.To.FullName}")
            .Distinct().OrderBy(s => s).ToList();
        Assert.True(up.Count == 0, "Uses that run up the layer order:\n" + string.Join("\n", up));
    }

    [Fact]
    public void LayersFormNoCycle()
    {
        var edges = UsesBetweenLayers()
            .Where(u => !IsAllowed(u.From, u.To) && Rank[LayerOf(u.To)!] <= Rank[LayerOf(u.From)!])
            .GroupBy(u => (From: LayerOf(u.From)!, To: LayerOf(u.To)!))
            .ToDictionary(g => g.Key, g => g.First());
        // Layers each layer reaches through any chain of uses.
        var reach = LayerNames.ToDictionary(l => l, l => edges.Keys.Where(e => e.From == l).Select(e => e.To).ToHashSet());
        foreach (var k in LayerNames)
            foreach (var i in LayerNames)
                if (reach[i].Contains(k)) reach[i].UnionWith(reach[k]);
        var cycles = new List<string>();
        foreach (var (key, use) in edges.OrderBy(e => e.Key))
            if (reach[key.To].Contains(key.From))
                cycles.Add($"{key.From} -> {key.To} (e.g. {use.From.FullName} uses {use.To.FullName}) and back");
        Assert.True(cycles.Count == 0, "Layers that use one another:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void EveryAllowedUseStillExists()
    {
        var uses = UsesBetweenLayers().Select(u => (u.From.FullName, u.To.FullName)).ToHashSet();
        var gone = AllowedPairs.Where(a => !uses.Contains(a)).Select(a => $"{a.From} -> {a.To}").OrderBy(x => x).ToList();
        Assert.True(gone.Count == 0, "Allowed uses that no longer happen (drop them from the list):\n" + string.Join("\n", gone));
    }

    [Fact]
    public void ReferenceReaderSeesBodiesSignaturesAndNestedTypes()
    {
        var used = TypeReferences.Collect(typeof(LayerTests).Assembly)[typeof(Fixture.User)];
        Assert.Contains(typeof(Fixture.InBody), used);
        Assert.Contains(typeof(Fixture.InSignature), used);
        Assert.Contains(typeof(Fixture.InLambda), used);
        Assert.Contains(typeof(Fixture.InGenericArgument), used);
        Assert.DoesNotContain(typeof(Fixture.Unused), used);
    }
}
