/*
 * Turns the make, upgrade and customer rows of the level into dictionaries keyed by row id, with
 * list cells already split into integers, and unfolds the recipes into a flat list of edges.
 * Initialize fills the dictionaries, gathers the paths of all recipes, and then builds the edges,
 * since an edge finds its own row in the make dictionary and its starting item among the gathered
 * paths. The row classes take their cell rules from the set's static helpers, so an empty cell and
 * "0" are read alike. Until Initialize has run, the collections are empty.
 */
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// The level's restaurant tables parsed once into integer arrays, and every recipe unfolded into
/// recipe edges. Built by the level controller when the level loads; play reads only this.
/// </summary>
public sealed class CookingOptimizedTableSet
{
    /// <summary>
    /// Most alternatives the last element of a recipe may have: every ordering becomes an edge
    /// (7! = 5040). A recipe beyond it is logged as an error and gets no edge.
    /// </summary>
    public const int kMaxRecipeAlternatives = 7;

    private List<GameplayZovIngredientItem> mIngredients = new(16);

    /// <summary>
    /// Initialize assigns a new dictionary instead of clearing this one, so a reference taken
    /// before a second Initialize keeps the old rows.
    /// </summary>
    public Dictionary<int, OptimizeMakeData> MakeDataDict { get; set; } = new(512);

    public Dictionary<int, OptimizeUpgradeData> UpgradeDataDict { get; set; } = new(512);

    public Dictionary<int, OptimizeCustomerData> CustomerDataDict { get; set; } = new(512);

    public IReadOnlyList<GameplayZovIngredientItem> Ingredients => mIngredients;

    /// <summary>Fills the set from the current restaurant's tables, in table order.</summary>
    public void Initialize()
    {
        // Rows are stored through the indexer, so if two rows share an ID the later one replaces
        // the earlier without an error.
        MakeDataDict = new Dictionary<int, OptimizeMakeData>(512);
        foreach (var kv in MakeDataTable.Source)
            MakeDataDict[kv.Value.ID] = new OptimizeMakeData(kv.Value);

        UpgradeDataDict = new Dictionary<int, OptimizeUpgradeData>(512);
        foreach (var kv in UpgradeDataTable.Source)
            UpgradeDataDict[kv.Value.ID] = new OptimizeUpgradeData(kv.Value);

        CustomerDataDict = new Dictionary<int, OptimizeCustomerData>(512);
        foreach (var kv in CustomerDataTable.Source)
            CustomerDataDict[kv.Value.ID] = new OptimizeCustomerData(kv.Value);

        // This has to follow the filling of MakeDataDict, because each edge looks up its TableData
        // there.
        mIngredients = new List<GameplayZovIngredientItem>(16);
        // Holds (path, dish id) pairs. A dish appears once for a plain recipe and n! times for one
        // that ends in n alternatives.
        var pairs = new List<KeyValuePair<string, int>>();
        foreach (var kv in MakeDataTable.Source)
            AddRecipePaths(kv.Value.recipe, kv.Value.ID, pairs);

        // A second pass is needed because a recipe may build on a dish whose row comes later in
        // the table. Creating edges while still reading rows would miss that dish.
        foreach (var pair in pairs)
        {
            var edge = new GameplayZovIngredientItem();
            // Passing this set matters: without it the edge would ask the running GameMechanism
            // for its set instead of using the one being filled.
            edge.Initialize(pair.Value, pair.Key, pairs, this);
            mIngredients.Add(edge);
        }
        pairs.Clear();
    }

    /// <summary>
    /// Adds the (path, dish id) pairs of one recipe cell. The last element may hold "#"-separated
    /// alternatives: every ordering of them is a path. Returns false (and logs) for a recipe with
    /// more alternatives than <see cref="kMaxRecipeAlternatives"/>, which then gets no path.
    /// </summary>
    internal static bool AddRecipePaths(string? recipe, int dishId, List<KeyValuePair<string, int>> pairs)
    {
        // A row without a recipe is normal, for example a raw ingredient, so it adds no path and
        // still returns true.
        if (string.IsNullOrEmpty(recipe) || recipe == "0")
            return true;
        var elements = recipe.Split('|');
        var last = elements[^1];
        // The "#" test looks at the last element alone. A recipe such as "5|7" goes in unchanged
        // as its own single path.
        if (!last.Contains('#'))
        {
            pairs.Add(new(recipe, dishId));
            return true;
        }

        // For "5|7#8" the alternatives are 7 and 8, and the prefix is "5". The loop below then
        // adds "5|7|8" and "5|8|7", both for the same dish.
        var alternatives = last.Split('#');
        var n = alternatives.Length;
        // The number of paths grows as n!, so one more alternative than the limit would already
        // mean 40320 pairs, each compared in the edge lookups.
        if (n > kMaxRecipeAlternatives)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay, string.Format(
                "MakeData {0}: recipe \"{1}\" has {2} alternatives in its last element; at most {3} are allowed, the dish cannot be made.",
                dishId, recipe, n, kMaxRecipeAlternatives));
            return false;
        }

        var prefix = string.Join("|", elements, 0, elements.Length - 1);
        // Positions are permuted, not the texts. They must start in ascending order, because
        // NextPermutation moves forward from the current order and would skip all the earlier
        // ones.
        var order = new int[n];
        for (var i = 0; i < n; i++)
            order[i] = i;
        var parts = new string[n];
        // The body runs before the first step, so the order as written in the table also becomes a
        // path.
        do
        {
            for (var i = 0; i < n; i++)
                parts[i] = alternatives[order[i]];
            pairs.Add(new(prefix + "|" + string.Join("|", parts), dishId));
        }
        while (NextPermutation(order));
        return true;
    }

    // Lexicographic next ordering of the positions; false after the last one.
    private static bool NextPermutation(int[] a)
    {
        // Finds the rightmost position whose value is smaller than its neighbour; everything after
        // it is descending. For [0,2,1] that is position 0, the swap with the 1 gives [1,2,0], and
        // reversing the tail gives [1,0,2].
        var i = a.Length - 2;
        while (i >= 0 && a[i] >= a[i + 1])
            i--;
        // No such position means the whole array is descending, which is the last ordering.
        if (i < 0)
            return false;
        // The search from the right must stop, at the latest at i + 1, because a[i + 1] is known
        // to be larger than a[i].
        var j = a.Length - 1;
        while (a[j] <= a[i])
            j--;
        (a[i], a[j]) = (a[j], a[i]);
        // The tail is still descending after the swap. Reversing it makes it ascending, the
        // smallest arrangement, so no ordering is skipped.
        Array.Reverse(a, i + 1, a.Length - i - 1);
        return true;
    }

    internal static string? PathOrNull(string? path) => string.IsNullOrEmpty(path) || path == "0" ? null : path;

    // An empty list cell reads as "0" (no list) rather than failing the split.
    internal static string ListCell(string? cell) => string.IsNullOrEmpty(cell) ? "0" : cell;

    /// <summary>
    /// Reads a one-level "|" list. Zeros inside a longer list are kept, so "31|0|33" gives three
    /// entries and positions stay valid as indexes. An entry that is not an integer throws, unlike
    /// in the edge parser.
    /// </summary>
    internal static int[] SplitPlain(string? cell)
    {
        if (string.IsNullOrEmpty(cell) || cell == "0")
            return [];
        var items = cell.Split('|');
        var result = new int[items.Length];
        for (var i = 0; i < items.Length; i++)
            result[i] = int.Parse(items[i], System.Globalization.CultureInfo.InvariantCulture);
        return result;
    }
}

/// <summary>One MakeData row, parsed.</summary>
public sealed class OptimizeMakeData
{
    public int id;
    public int type;
    public int subType;
    public bool isDiscard;
    public int generatorType;
    public bool isAutoProduce;
    /// <summary>
    /// Each list column is kept in three forms: split into nested arrays, split into one dimension,
    /// and as the raw cell text. The raw text is not normalised, so an empty cell stays empty there
    /// while the parsed forms are built from "0".
    /// </summary>
    public int[][] materialId;
    public int[] materialIdCollapse;
    public string materialIdRawString;
    public bool isShowProgress;
    public int[][] productId;
    public int[] productIdCollapse;
    public string productIdRawString;
    public int[][] storageLocationId;
    public int[] storageLocationIdCollapse;
    public string stroageIdRawString;
    public int clickPlaceId;
    public int[][] recipe;
    public int[] recipeCollapse;
    public string recipeRawString;
    public bool isSell;
    public string? imageIconPath;
    public string? prefabPath;

    public OptimizeMakeData(MakeDataTableData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        id = row.ID;
        type = row.type;
        subType = row.subType;
        isDiscard = row.isDiscard;
        generatorType = row.generatorType;
        isAutoProduce = row.isAutoProduce;
        materialId = Utilities.SplitTableStringArray(Cell(row.materialID));
        materialIdCollapse = Utilities.SplitTableStringArrayToDim1(Cell(row.materialID));
        materialIdRawString = row.materialID;
        isShowProgress = row.isShowProgress;
        productId = Utilities.SplitTableStringArray(Cell(row.productID));
        productIdCollapse = Utilities.SplitTableStringArrayToDim1(Cell(row.productID));
        productIdRawString = row.productID;
        storageLocationId = Utilities.SplitTableStringArray(Cell(row.storageLocationID));
        storageLocationIdCollapse = Utilities.SplitTableStringArrayToDim1(Cell(row.storageLocationID));
        stroageIdRawString = row.storageLocationID;
        clickPlaceId = row.clickPlaceID;
        recipe = Utilities.SplitTableStringArray(Cell(row.recipe));
        recipeCollapse = Utilities.SplitTableStringArrayToDim1(Cell(row.recipe));
        recipeRawString = row.recipe;
        isSell = row.isSell;
        // With "0" and empty both turned into null, readers of the path have one case to test for
        // a missing asset.
        imageIconPath = CookingOptimizedTableSet.PathOrNull(row.imageIconPath);
        prefabPath = CookingOptimizedTableSet.PathOrNull(row.prefabPath);
    }

    private static string Cell(string? cell) => CookingOptimizedTableSet.ListCell(cell);

    public override string ToString() => "MakeData " + id;
}

/// <summary>One UpgradeData row, parsed.</summary>
public sealed class OptimizeUpgradeData
{
    public int id;
    public string name;
    public int goldCost;
    public int diamCost;
    public int sellPrice;
    public int slot;
    public int[][] produceTime;
    public int[] produceTimeCollapse;
    public int addWaitTime;
    public int extraCustomers;
    public int extraTip;
    public int requestStars;
    public int requestCustomers;
    public bool isActive;
    public int unlockLevelId;
    public int[][] connectPropId;
    public int[] connectPropIDCollapse;
    public string? imageIconPath;
    public string? prefabIconPath;

    public OptimizeUpgradeData(UpgradeDataTableData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        id = row.ID;
        name = row.name;
        goldCost = row.goldCost;
        diamCost = row.diamCost;
        sellPrice = row.sellPrice;
        slot = row.slot;
        // The cell is normalised once and given to both splitters, so the nested and the flat form
        // come from the same text.
        var produce = CookingOptimizedTableSet.ListCell(row.produceTime);
        produceTime = Utilities.SplitTableStringArray(produce);
        produceTimeCollapse = Utilities.SplitTableStringArrayToDim1(produce);
        addWaitTime = row.addWaitTime;
        extraCustomers = row.extraCustomers;
        extraTip = row.extraTip;
        requestStars = row.requestStars;
        requestCustomers = row.requestCustomers;
        isActive = row.isActive;
        unlockLevelId = row.unlockLevelID;
        var connect = CookingOptimizedTableSet.ListCell(row.connectPropID);
        connectPropId = Utilities.SplitTableStringArray(connect);
        connectPropIDCollapse = Utilities.SplitTableStringArrayToDim1(connect);
        imageIconPath = CookingOptimizedTableSet.PathOrNull(row.imageIconPath);
        prefabIconPath = CookingOptimizedTableSet.PathOrNull(row.prefabPath);
    }
}

/// <summary>One CustomerData row, parsed.</summary>
public sealed class OptimizeCustomerData
{
    public int id;
    public int[] customerAvatar;
    /// <summary>
    /// Customer.RollDemand picks from a menu by rolled position, so the order of entries matters.
    /// An entry of 0 means that the roll orders nothing.
    /// </summary>
    public int[] customerNeed1Menu;
    public int[] customerNeed1Weight;
    public int[] customerNeed2Menu;
    public int[] customerNeed2Weight;
    public int[] customerNeed3Menu;
    public int[] customerNeed3Weight;

    public OptimizeCustomerData(CustomerDataTableData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        id = row.ID;
        // An empty cell gives an empty array, and RollDemand skips an empty menu without rolling.
        customerAvatar = CookingOptimizedTableSet.SplitPlain(row.customerAvatar);
        customerNeed1Menu = CookingOptimizedTableSet.SplitPlain(row.customerNeed1Menu);
        customerNeed1Weight = CookingOptimizedTableSet.SplitPlain(row.customerNeed1Weight);
        customerNeed2Menu = CookingOptimizedTableSet.SplitPlain(row.customerNeed2Menu);
        customerNeed2Weight = CookingOptimizedTableSet.SplitPlain(row.customerNeed2Weight);
        customerNeed3Menu = CookingOptimizedTableSet.SplitPlain(row.customerNeed3Menu);
        customerNeed3Weight = CookingOptimizedTableSet.SplitPlain(row.customerNeed3Weight);
    }
}

/// <summary>One recipe edge: adding <see cref="NeedFoodId"/> to the item <see cref="SceneMappingId"/> gives the dish <see cref="Id"/>.</summary>
public sealed class GameplayZovIngredientItem
{
    private int mTableId;
    /// <summary>
    /// Null when no table set is at hand or when the set has no row with this id.
    /// </summary>
    private OptimizeMakeData? mTableData;
    private string mPath = "";

    public int Id => mTableId;

    public string Path => mPath;

    public OptimizeMakeData? TableData => mTableData;

    /// <summary>
    /// The last element of the path, or 0 if that element is not an integer.
    /// </summary>
    public int NeedFoodId;

    /// <summary>
    /// The item the food is added to: a dish found by its path, or a plain id for short recipes. It
    /// is 0 when a path of three or more elements has a beginning that no dish is made by.
    /// </summary>
    public int SceneMappingId;

    /// <summary>Sets up the edge; <paramref name="otherPathInfoList"/> is every (path, dish id) pair of the level.</summary>
    public void Initialize(int tableId, string currentPath, IReadOnlyList<KeyValuePair<string, int>> otherPathInfoList, CookingOptimizedTableSet? tableSet = null)
    {
        ArgumentNullException.ThrowIfNull(currentPath);
        ArgumentNullException.ThrowIfNull(otherPathInfoList);
        mTableId = tableId;
        tableSet ??= GameMechanism.Available ? GameMechanism.Instance!.OptimizedTableSet : null;
        mTableData = tableSet != null && tableSet.MakeDataDict.TryGetValue(tableId, out var row) ? row : null;
        mPath = currentPath;
        var e = currentPath.Split('|');
        var n = e.Length;
        NeedFoodId = ParseOrZero(e[n - 1]);
        // A path with one element has nothing before it, so "11" gives 11 both as the needed food
        // and as the starting item.
        if (n == 1)
        {
            SceneMappingId = ParseOrZero(e[0]);
        }
        else if (n == 2)
        {
            // The first element may itself be the full recipe of a dish, in which case that dish
            // is the start. Otherwise the element is read as an item id.
            SceneMappingId = FindDish(otherPathInfoList, e[0]) ?? ParseOrZero(e[0]);
        }
        else
        {
            // For "5|7|8" the start is the dish whose whole path is "5|7". If dish 60 has that
            // recipe, SceneMappingId is 60 and NeedFoodId is 8. A joined beginning is no number,
            // so there is no id to fall back on.
            var before = currentPath[..currentPath.LastIndexOf('|')];
            SceneMappingId = FindDish(otherPathInfoList, before) ?? 0;
        }
    }

    /// <summary>
    /// Compares whole path texts exactly and takes the first match, so among dishes with the same
    /// path the one earlier in the table wins.
    /// </summary>
    private static int? FindDish(IReadOnlyList<KeyValuePair<string, int>> pairs, string path)
    {
        for (var i = 0; i < pairs.Count; i++)
            if (pairs[i].Key == path)
                return pairs[i].Value;
        return null;
    }

    private static int ParseOrZero(string s) =>
        int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    public override string ToString() => string.Format("{0} <- {1} ({2})", mTableId, mPath, SceneMappingId);
}
