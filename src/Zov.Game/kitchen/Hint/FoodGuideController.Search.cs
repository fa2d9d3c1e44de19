/*
 * Works back from a wanted dish id to one live kitchen item whose tap moves that dish forward. A
 * live copy of the dish is the answer itself; a dish without recipe edges is traced through the
 * machine rows, and one with edges has each path unrolled into the shared search table and walked
 * from the finished dish towards its first ingredient. Both routes end in the same helpers, which
 * pick either a loose material or the machine that yields it. Claims in mOnTheWay last for a whole
 * pass over the customers, so they must be cleared before a pass and not between its orders.
 * Searching moves nothing in the kitchen; it only updates the table, the claims and the cached
 * target.
 */
using System.Globalization;
using System.Text;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

public sealed partial class FoodGuideController
{
    /// <summary>
    /// The search table, one row per recipe edge of the dish and one column per step back along
    /// its path. Made once and grown when a dish unfolds into more edges or longer paths.
    /// </summary>
    internal sealed class SearchTable
    {
        private (int id, string path)[,] mCells;
        private int[] mRowLength;

        public SearchTable(int rows, int columns)
        {
            mCells = new (int, string)[rows, columns];
            mRowLength = new int[rows];
        }

        /// <summary>
        /// Allocated size, not the number of rows in use: a search with 3 edges on a 64-row table
        /// still reads 64 here.
        /// </summary>
        public int RowCapacity => mCells.GetLength(0);

        public int ColumnCapacity => mCells.GetLength(1);

        public void EnsureCapacity(int rows, int columns)
        {
            // Growing throws the old cells and lengths away, so this has to run before a search
            // writes its rows.
            if (rows <= RowCapacity && columns <= ColumnCapacity)
                return;
            // Taking the larger value for each dimension keeps one from shrinking while the other
            // grows: 64x64 asked for 70 rows and 5 columns becomes 70x64.
            mCells = new (int, string)[Math.Max(rows, RowCapacity), Math.Max(columns, ColumnCapacity)];
            mRowLength = new int[mCells.GetLength(0)];
        }

        /// <summary>
        /// Sets how many cells of the row belong to the current search. Cells beyond that length
        /// may still hold ids from an earlier dish, so readers must check RowLength first.
        /// </summary>
        public void SetRow(int row, int length) => mRowLength[row] = length;

        public int RowLength(int row) => mRowLength[row];

        public (int id, string path) this[int row, int column]
        {
            get => mCells[row, column];
            set => mCells[row, column] = value;
        }
    }

    internal SearchTable CacheIngredientArray => mCacheIngredientArray;

    /// <summary>
    /// Joins the first count ids back into path text, the reverse of ParsePath. The result is
    /// compared as text with the edges' Path, so separator and number format must match the
    /// table's: [10, 20, 30] with count 2 gives "10|20", and count 0 gives the empty path that
    /// marks the first ingredient.
    /// </summary>
    private static string JoinIds(int[] ids, int count)
    {
        if (count <= 0)
            return "";
        var sb = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                sb.Append('|');
            sb.Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// A part that is not a number becomes 0 instead of being dropped, so later ids keep their
    /// positions: "10|x|30" gives [10, 0, 30]. LiveItem and Contains both reject 0, so such a step
    /// matches nothing.
    /// </summary>
    private static int[] ParsePath(string path)
    {
        if (string.IsNullOrEmpty(path))
            return [];
        var parts = path.Split('|');
        var ids = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            ids[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return ids;
    }

    private static bool Contains(int[]? list, int id)
    {
        // Ids of zero or less never match, which lets callers pass the -1 that GetAliasId returns
        // when there is no alias.
        if (list == null || id <= 0)
            return false;
        foreach (var x in list)
            if (x == id)
                return true;
        return false;
    }

    private static string ItemText(GameplayZovItem? item) => item.IsAlive() ? item!.ToString() : "null";

    /// <summary>Searches back from a dish to the kitchen item to tap next for it.</summary>
    public (bool found, GameplayZovItem? item) SearchFoodIngredient(int foodId)
    {
        // Claims left from an earlier search would make a batch that is still cooking look taken,
        // and the search would then ask for another one.
        mOnTheWay.Clear();
        return SearchFoodIngredientFor(foodId);
    }

    // One search of a pass over the waiting customers: a batch counted for an earlier order of the pass is not counted again.
    private (bool found, GameplayZovItem? item) SearchFoodIngredientFor(int foodId)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "TrackFoodIngredient Method Enter, foodId:{0}", foodId));
        var logic = Logic;
        var tables = Tables;
        if (logic == null || tables == null)
            return (false, null);
        Log(string.Format(CultureInfo.InvariantCulture, "InSceneContents:{0}",
            string.Join(",", logic.zovItemList.Where(i => i.IsAlive()).Select(i => i.makeDataId.ToString(CultureInfo.InvariantCulture)))));

        GameplayZovItem? target = null;
        var generatorCase = false;
        // A finished dish needs no search. LiveItem passes over one that is about to burn, so in
        // that case the search goes on as if the dish were absent.
        var live = LiveItem(foodId);
        if (live != null)
        {
            target = live;
        }
        else
        {
            var edges = new List<GameplayZovIngredientItem>();
            foreach (var e in tables.Ingredients)
                if (e.Id == foodId)
                    edges.Add(e);
            Log(string.Format(CultureInfo.InvariantCulture, "isNormalFood:{0}, targetIngredientItems:{1}", edges.Count == 0, edges.Count));
            // No edge means the dish is not assembled from a path, so only a machine row can
            // explain it.
            if (edges.Count == 0)
                target = SearchMachineMadeDish(tables, foodId);
            else if (!SearchAlongEdges(tables, foodId, edges, out target, out generatorCase))
                target = null;
        }

        // A material still sitting in a generator's slot is dropped here, and the order counts as
        // having no hint. The caller may then try the next customer.
        var found = target != null && !generatorCase;
        if (found)
            mCacheTargetFood = target;
        Log(string.Format(CultureInfo.InvariantCulture, "end result:{0}, targetZovItem:{1}", found, ItemText(found ? target : null)));
        return found ? (true, target) : (false, null);
    }

    // A dish that a machine makes directly: the first machine row that lists it. A generator that
    // makes it is tapped itself; a machine that cooks it from a material is fed from that
    // material's source. Nothing while a batch for this order is already on its way.
    private GameplayZovItem? SearchMachineMadeDish(CookingOptimizedTableSet tables, int foodId)
    {
        tables.MakeDataDict.TryGetValue(foodId, out var dishRow);
        foreach (var row in tables.MakeDataDict.Values)
        {
            if (!Contains(row.productIdCollapse, foodId))
                continue;
            // Without a make row of its own with subType 0 the dish is skipped for each machine,
            // and the method ends in null.
            if (dishRow is not { subType: 0 })
                continue;
            var machine = LiveItem(row.id);
            // The first matching row decides. A missing machine or an already claimed batch ends
            // the search here, without trying later rows.
            if (machine == null || ClaimBatchOnTheWay(machine, foodId))
                return null;
            if (row.type == (int)GameplayZovItem.EType.Generator)
                return StartsOnTap(machine, row) ? machine : null;
            // Products and materials are paired by position: a dish at index 1 of the products is
            // cooked from index 1 of the materials. A shorter material list leaves the dish
            // without a source.
            var j = Array.IndexOf(row.productIdCollapse, foodId);
            var materials = row.materialIdCollapse ?? [];
            if (j >= materials.Length)
                return null;
            var source = MaterialSource(tables, machine, materials[j], out var generatorCase);
            return generatorCase ? null : source;
        }
        return null;
    }

    // Batches a machine's slots are making of the id, each counted for one order of the search pass.
    private bool ClaimBatchOnTheWay(GameplayZovItem machine, int id)
    {
        var making = 0;
        foreach (var cargo in machine.Cargos)
            if (cargo.Valid && cargo.completedId == id)
                making++;
        var claimed = mOnTheWay.GetValueOrDefault(id);
        // With two slots making id 7, the first two orders for 7 each claim one and need no tap;
        // the third finds claimed 2 >= making 2 and is searched further.
        if (claimed >= making)
            return false;
        mOnTheWay[id] = claimed + 1;
        Log(string.Format(CultureInfo.InvariantCulture, "onTheWay:{0}, machine:{1}", id, machine));
        return true;
    }

    // A generator's tap makes something when it has room for it: in its own idle slots, or in its storage.
    private static bool StartsOnTap(GameplayZovItem machine, OptimizeMakeData row)
    {
        // This type fills its own slots, and a tap counts only while none of them is running.
        // Other types are judged by their storage places, where one live place with a vacant slot
        // is enough.
        if (row.generatorType == 2)
            return HasVacantSlot(machine) && !machine.HasAnyCargoRunning();
        foreach (var s in row.storageLocationIdCollapse ?? [])
            if (HasVacantSlot(LiveItem(s)))
                return true;
        return false;
    }

    // What to tap to put the material into the machine: the material lying outside it, else the
    // item that makes the material. Material already in the machine is cooking, not a tap.
    private static GameplayZovItem? MaterialSource(CookingOptimizedTableSet tables, GameplayZovItem machine, int m, out bool generatorCase)
    {
        generatorCase = false;
        // With no free slot in the machine, fetching more material would be a wasted tap.
        if (!HasFreeSlot(machine))
            return null;
        var q = LiveItem(m, machine);
        Log("materialId: " + m.ToString(CultureInfo.InvariantCulture) + " inSceneRawFood: " + ItemText(q));
        if (q != null)
        {
            // Tells the caller that the material lies in a generator's slot. The item is still
            // returned, so the caller must check the flag before using it.
            generatorCase = q.Parent.IsAlive() && q.Parent!.type == GameplayZovItem.EType.Generator;
            return q;
        }
        GameplayZovItem? target = null;
        // There is no break, so when several live items make the material, the last one in table
        // order is returned.
        foreach (var early in tables.MakeDataDict.Values)
        {
            if (!Contains(early.productIdCollapse, m))
                continue;
            var u = LiveItem(early.id);
            if (u == null)
                continue;
            Log(string.Format(CultureInfo.InvariantCulture, "searchEarlyKvp:{0}, materialId: {1}", early.id, m));
            target = u;
            Log(string.Format(CultureInfo.InvariantCulture, "targetFood:{0}", u));
        }
        return target;
    }

    // Fills the table from the edges and walks it breadth first; false when the search ends without a target.
    private bool SearchAlongEdges(CookingOptimizedTableSet tables, int foodId, List<GameplayZovIngredientItem> edges,
        out GameplayZovItem? target, out bool generatorCase)
    {
        target = null;
        generatorCase = false;
        var paths = new int[edges.Count][];
        var longest = 0;
        for (var r = 0; r < edges.Count; r++)
        {
            paths[r] = ParsePath(edges[r].Path);
            longest = Math.Max(longest, paths[r].Length);
        }
        var table = mCacheIngredientArray;
        // One column more than the longest path, because column 0 holds the dish itself.
        table.EnsureCapacity(edges.Count, longest + 1);
        for (var r = 0; r < edges.Count; r++)
        {
            var e = paths[r];
            var n = e.Length;
            // For dish 99 with path "10|20|30" the row reads (99, "10|20|30"), (30, "10|20"), (20,
            // "10"), (10, ""): each cell is an ingredient with the path that must be complete
            // before it is added.
            table[r, 0] = (foodId, edges[r].Path);
            for (var k = 1; k <= n; k++)
                table[r, k] = (e[n - k], JoinIds(e, n - k));
            table.SetRow(r, n + 1);
        }
        var columns = paths[0].Length + 1;
        var queue = new Queue<(int id, string path)>(edges.Count * columns);
        // Queued column by column, so steps nearest the finished dish are tried first across the
        // recipe's variants, and the work furthest along wins. The RowLength check keeps out
        // leftover cells of shorter rows.
        for (var c = 0; c < columns; c++)
            for (var r = 0; r < edges.Count; r++)
                if (c < table.RowLength(r))
                    queue.Enqueue(table[r, c]);

        var guard = new WhileLimit(kSearchLoopLimit);
        while (guard.Check(queue.Count > 0 && target == null))
        {
            var (id, path) = queue.Dequeue();
            // Column 0 carries the edge's Path as the table has it, which may be null.
            path ??= "";
            Log("============currentSearchId: " + id.ToString(CultureInfo.InvariantCulture) + " currentSearchPath: " + path);
            // The alias is the item made from this id alone, that is, the edge whose whole path is
            // the id's text. Either of the two being live counts as the ingredient being there.
            var alias = GetAliasId(id);
            var inScene = LiveItem(id) ?? LiveItem(alias);
            GameplayZovIngredientItem? pre = null;
            // Finds the partly built dish this step adds to: for (30, "10|20") it is the Id of the
            // edge with path "10|20". A single-id path without such an edge stands for that
            // ingredient itself, handled below.
            if (path.Length > 0)
                foreach (var edge in tables.Ingredients)
                    if (edge.Path == path) { pre = edge; break; }
            GameplayZovItem? inScenePre = null;
            if (pre != null)
                inScenePre = LiveItem(pre.Id) ?? LiveItem(GetAliasId(pre.Id));
            else if (path.Length > 0 && !path.Contains('|') && int.TryParse(path, NumberStyles.Integer, CultureInfo.InvariantCulture, out var single))
                inScenePre = LiveItem(single);
            Log("--preFoodIngredient: " + (pre?.ToString() ?? "null") + " aliasId: " + alias.ToString(CultureInfo.InvariantCulture)
                + " inSceneZovItem: " + ItemText(inScene));

            // Ends the whole search for this dish, not just this step: the missing item is already
            // being made, so the player has only to wait.
            if (inScene == null && MachineAlreadyMaking(id, path))
                return false;
            // The partly built dish sits in a holder whose cargos are all running, so nothing can
            // be added to it now; an earlier step may still offer a tap.
            if (inScenePre != null && inScenePre.Parent.IsAlive() && inScenePre.Parent!.HasAllCargoRunning())
                continue;
            Log("TrackFoodIngredient detail");
            Log("currentSearchId: " + id.ToString(CultureInfo.InvariantCulture));
            Log("inSceneZovItem: " + ItemText(inScene));
            Log("inScenePreFood: " + ItemText(inScenePre));
            Log("aliasId: " + alias.ToString(CultureInfo.InvariantCulture));

            // Ingredient present: with its partly built dish also live, it is tapped if some
            // machine row uses or makes it. Otherwise it is tapped only if its own row names a
            // click place that has a free slot.
            if (inScene != null)
            {
                Log("branch1");
                if (inScenePre != null)
                {
                    Log("branch1.2");
                    foreach (var row in tables.MakeDataDict.Values)
                    {
                        if (Contains(row.materialIdCollapse, id) || Contains(row.materialIdCollapse, alias)
                            || Contains(row.productIdCollapse, id) || Contains(row.productIdCollapse, alias))
                        {
                            Log(string.Format(CultureInfo.InvariantCulture, "association: {0}", row.id));
                            target = inScene;
                            break;
                        }
                    }
                }
                else
                {
                    Log("branch1.3");
                    if (tables.MakeDataDict.TryGetValue(id, out var own) && own.clickPlaceId != 0 && HasFreeSlot(LiveItem(own.clickPlaceId)))
                        target = inScene;
                }
            }
            else if (inScenePre != null || (pre == null && path.Length == 0))
            {
                Log("branch1.4");
                target = SearchProducers(tables, id, inScenePre, ref generatorCase);
            }
        }
        return target != null;
    }

    // A machine that makes the id already holds the step: the dish is on its way.
    private static bool MachineAlreadyMaking(int id, string path)
    {
        var logic = Logic!;
        GameplayZovItem? raw = null;
        // Only the first live item able to make the id is examined; the caller has already made
        // sure that Logic is not null.
        foreach (var item in logic.zovItemList)
            if (item.IsAlive() && Contains(item.MakeData?.productIdCollapse, id)) { raw = item; break; }
        Log("inSceneRawContainZovItem: " + ItemText(raw));
        if (raw == null)
            return false;
        foreach (var slot in raw.slots)
        {
            if (!slot.IsAlive())
                continue;
            var row = slot!.MakeData;
            Log("slot: " + slot + " slot make data recipe:" + (row?.recipeRawString ?? "") + " currentSearchPath: " + path
                + " slot.makeDataId: " + slot.makeDataId.ToString(CultureInfo.InvariantCulture));
            // A slot counts as busy with this step when its content's recipe text equals the path,
            // or when its content is listed among its own row's materials.
            if (row != null && (row.recipeRawString == path || Contains(row.materialIdCollapse, slot.makeDataId)))
                return true;
        }
        return false;
    }

    // The machine rows that produce the id: a generator, or the material to put into the machine.
    private GameplayZovItem? SearchProducers(CookingOptimizedTableSet tables, int id, GameplayZovItem? inScenePre, ref bool generatorCase)
    {
        GameplayZovItem? target = null;
        foreach (var row in tables.MakeDataDict.Values)
        {
            // The index is kept because it also selects the matching material further down.
            var j = row.productIdCollapse == null ? -1 : Array.IndexOf(row.productIdCollapse, id);
            if (j < 0)
                continue;
            Log("index:" + j.ToString(CultureInfo.InvariantCulture) + " , productIdCollapse contain target table item id: " + row.id.ToString(CultureInfo.InvariantCulture));
            Log("TrackFoodIngredient detail2");
            var machine = LiveItem(row.id);
            var materials = row.materialIdCollapse ?? [];
            // A row without materials is treated as a generator: it is tapped when one of its
            // storage places has a vacant slot.
            if (materials.Length == 0)
            {
                var storage = row.storageLocationIdCollapse ?? [];
                Log(string.Format(CultureInfo.InvariantCulture,
                    "NoMakeTool, Is Generate Tool.  kvp.Value.storageLocationIdCollapse.Length: {0}, kvp.id:{1}", storage.Length, row.id));
                foreach (var s in storage)
                {
                    if (HasVacantSlot(LiveItem(s)))
                    {
                        target = machine;
                        break;
                    }
                }
                // A live partly built dish waiting for this id makes the generator the target even
                // when storage has no vacancy.
                if (inScenePre != null)
                    target = machine;
            }
            else if (j < materials.Length && machine != null && !ClaimBatchOnTheWay(machine, id))
            {
                target = MaterialSource(tables, machine, materials[j], out generatorCase);
            }
            // A row that gave nothing, such as one whose machine is not live, does not stop the
            // search; the first row with a target does.
            if (target != null)
                break;
        }
        return target;
    }
}
