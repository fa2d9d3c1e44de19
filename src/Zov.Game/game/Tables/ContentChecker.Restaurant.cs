/*
 * Cross-checks one restaurant's make, upgrade, level and customer tables and reports broken rules
 * through the owner, carrying on after each so that one run lists many. Run drives the passes in a
 * fixed order: CheckMakeData fills the dictionaries by make id that the upgrade, level and
 * reachability passes read. Beyond checking single cells, it models the kitchen: UpgradeOf finds
 * an item's starting upgrade, Reachable works out what a level's kitchen can yield, and Price
 * totals a dish's worth. CheckLevels uses these, through CheckDemands, to test whether the ordered
 * dishes can be made and sold for something.
 */
namespace Zov.Game;

public sealed partial class ContentChecker
{
    /// <summary>The checks of one restaurant's tables, read over the global set.</summary>
    private sealed class RestaurantCheck(ContentChecker owner, TableSet set, WorldMapTableData map, string folder)
    {
        /// <summary>
        /// The four dictionaries share their keys, the make ids. CheckMakeData gives every id an
        /// entry in each, so code that has found an id in mMake may index the others directly.
        /// </summary>
        private readonly Dictionary<int, MakeDataTableData> mMake = [];
        private readonly Dictionary<int, int[]> mProducts = [];
        private readonly Dictionary<int, int[]> mMaterials = [];
        private readonly Dictionary<int, int[]> mRecipes = [];

        private string MakeTable => Where(set, "MakeData");
        private string UpgradeTable => Where(set, "UpgradeData");
        private string LevelTable => Where(set, "LevelData");
        private string CustomerTable => Where(set, "CustomerData");

        /// <summary>
        /// CheckMakeData has to run before the other three passes: with its dictionaries still
        /// empty, each make id they refer to would be reported as unknown.
        /// </summary>
        public void Run()
        {
            // A restaurant table must come from the restaurant's own folder, not from the global
            // set beneath it. The added "/" keeps a folder "a1" from matching an origin in "a10/".
            foreach (var name in sRestaurantTables)
                if (!set.Origins.TryGetValue(name, out var origin) || !origin.StartsWith(folder + "/", StringComparison.Ordinal))
                    owner.Add(folder + "/" + name, null, null, $"restaurant {map.ID} has no {name} table of its own");
            // Later lookups turn an id into text and use it as the row key, so they depend on keys
            // agreeing with the ID in their row.
            owner.CheckKeys(set, "LevelData", set.LevelData, r => r.ID);
            owner.CheckKeys(set, "MakeData", set.MakeData, r => r.ID);
            owner.CheckKeys(set, "CustomerData", set.CustomerData, r => r.ID);
            owner.CheckKeys(set, "UpgradeData", set.UpgradeData, r => r.ID);
            CheckMakeData();
            CheckUpgrades();
            CheckLevels();
            CheckReachable();
        }

        /// <summary>
        /// Turns a null result into an empty array, so callers can take lengths and loop without
        /// testing for it.
        /// </summary>
        private int[] Ints(string table, string row, string field, string cell, bool allowEmpty = false) =>
            owner.IntList(table, row, field, cell, allowEmpty) ?? [];

        /// <summary>
        /// Gives 0 no special treatment, so a caller whose field uses 0 for "none" must leave it
        /// out beforehand, as is done for clickPlaceID.
        /// </summary>
        private void MakeRefs(string table, string row, string field, IEnumerable<int> ids)
        {
            foreach (var id in ids)
                if (!mMake.ContainsKey(id))
                    owner.Add(table, row, field, $"make id {id} is not in the MakeData table");
        }

        private void CheckMakeData()
        {
            // All rows are registered before any reference is checked, because a row may refer to
            // one that comes later in the table. A repeated ID overwrites the earlier row here
            // instead of throwing.
            foreach (var r in set.MakeData.Values)
                mMake[r.ID] = r;
            foreach (var (k, r) in set.MakeData)
            {
                if (r.type is < 1 or > 4)
                    owner.Add(MakeTable, k, "type", "the kind is 1 generator, 2 ingredient, 3 food or 4 container");
                var materials = mMaterials[r.ID] = Ints(MakeTable, k, "materialID", r.materialID);
                var products = mProducts[r.ID] = Ints(MakeTable, k, "productID", r.productID);
                MakeRefs(MakeTable, k, "materialID", materials);
                MakeRefs(MakeTable, k, "productID", products);
                MakeRefs(MakeTable, k, "storageLocationID", Ints(MakeTable, k, "storageLocationID", r.storageLocationID));
                // 0 means the item has no click place, so there is nothing to look up.
                if (r.clickPlaceID != 0)
                    MakeRefs(MakeTable, k, "clickPlaceID", [r.clickPlaceID]);
                var recipe = mRecipes[r.ID] = Ints(MakeTable, k, "recipe", r.recipe, allowEmpty: true);
                MakeRefs(MakeTable, k, "recipe", recipe);
                // Only the part after the last "|" is counted: "1#2|3#4#5" has three alternatives
                // there. Five pass and six are reported.
                var last = r.recipe.Split('|')[^1];
                if (last.Split('#').Length > 5)
                    owner.Add(MakeTable, k, "recipe", "more than five alternatives give the dish no recipe");
                // Generators are exempt from the rule that materials and products match in number.
                // For the other kinds, material j turns into product j, so both lists need the
                // same length.
                if (r.type == 1)
                {
                    if (r.generatorType is not (1 or 2))
                        owner.Add(MakeTable, k, "generatorType", "a generator is of kind 1 or 2");
                    if (products.Length == 0)
                        owner.Add(MakeTable, k, "productID", "a generator produces something");
                    if (r.generatorType == 2 && materials.Length == 0)
                        owner.Add(MakeTable, k, "materialID", "a generator of kind 2 places a material in its slots");
                }
                else if (materials.Length != products.Length)
                    owner.Add(MakeTable, k, "productID", $"{products.Length} products for {materials.Length} materials");
                if (r.isSell && r.type != 3)
                    owner.Add(MakeTable, k, "isSell", "only food is served");
                owner.Path(MakeTable, k, "imageIconPath", r.imageIconPath, required: true);
                owner.Path(MakeTable, k, "prefabPath", r.prefabPath);
                if (r.prefabPath.Contains("{0}", StringComparison.Ordinal) && UpgradeOf(r.ID) == null)
                    owner.Add(MakeTable, k, "prefabPath", "the path takes an upgrade level, but no upgrade lists this item");
                // Reachable places machines of these two kinds only when UpgradeOf finds a row for
                // them, so without one the machine can never enter the modelled kitchen.
                if ((r.type == 1 || r.type == 4) && UpgradeOf(r.ID) == null)
                    owner.Add(MakeTable, k, "ID", "no upgrade lists this machine, so it cannot be placed in the kitchen");
            }
        }

        /// <summary>The first starting-level upgrade row that lists the make id (the player's level when nothing is saved).</summary>
        private UpgradeDataTableData? UpgradeOf(int makeId)
        {
            foreach (var r in set.UpgradeData.Values)
            {
                // Keeps only rows whose level digit equals their starting-level digit: an id
                // ending in 11 or 22 counts, while 12 is level 2 of an item that starts at 1 and
                // is passed over.
                if (r.ID % 10 != r.ID % 100 / 10)
                    continue;
                // Parts that are not integers are passed over quietly here, since CheckUpgrades
                // examines the same cell. The first matching row in table order wins.
                foreach (var item in r.connectPropID.Split('|'))
                    if (int.TryParse(item, out var id) && id == makeId)
                        return r;
            }
            return null;
        }

        private void CheckUpgrades()
        {
            var renovations = 0;
            foreach (var (k, r) in set.UpgradeData)
            {
                // The id carries its meaning in its digits: 201312 gives category 2, level 2 and
                // starting level 1.
                var category = r.ID / 100000 % 10;
                var lv = r.ID % 10;
                var start = r.ID % 100 / 10;
                // The range test is needed beside the category, because the remainder hides extra
                // digits: 1100011 would also yield category 1.
                if (r.ID is < 100000 or > 999999 || category is not (1 or 2 or 5))
                    owner.Add(UpgradeTable, k, "ID", "an upgrade id has six digits and begins with 1, 2 or 5");
                // A starting level above the level itself is refused, so an ending of 21 is
                // reported while 22 is accepted.
                if (lv is < 1 or > 3 || start < 1 || start > lv)
                    owner.Add(UpgradeTable, k, "ID", "the last digit is the level 1-3 and the tens digit the starting level, not above it");
                // Adding 1 changes only the level digit, so 201311 leads to 201312 with the same
                // starting level. Level 3 is the top and needs neither a following row nor a
                // price.
                if (lv < 3 && !set.UpgradeData.ContainsKey(Text(r.ID + 1)))
                    owner.Add(UpgradeTable, k, "ID", $"the next level {r.ID + 1} has no row");
                // Either currency is enough; the row is reported only when both costs are 0 or
                // less.
                if (lv < 3 && r.goldCost <= 0 && r.diamCost <= 0)
                    owner.Add(UpgradeTable, k, "goldCost", "the next level has no price");
                if (category == 5)
                    renovations++;
                if (category == 2 && r.sellPrice <= 0)
                    owner.Add(UpgradeTable, k, "sellPrice", "food adds a price above 0");
                owner.Markup(UpgradeTable, k, "name", r.name);
                owner.Path(UpgradeTable, k, "imageIconPath", r.imageIconPath, required: true);
                owner.Path(UpgradeTable, k, "prefabPath", r.prefabPath);
                if (r.unlockLevelID != 0 && !set.LevelData.ContainsKey(Text(r.unlockLevelID)))
                    owner.Add(UpgradeTable, k, "unlockLevelID", $"level {r.unlockLevelID} is not in the LevelData table");
                var connected = Ints(UpgradeTable, k, "connectPropID", r.connectPropID);
                MakeRefs(UpgradeTable, k, "connectPropID", connected);
                var times = Ints(UpgradeTable, k, "produceTime", r.produceTime);
                if (times.Any(t => t < 0))
                    owner.Add(UpgradeTable, k, "produceTime", "times are not negative");
                foreach (var id in connected)
                {
                    // An unknown id was already reported by MakeRefs above, and the checks below
                    // need its row.
                    if (!mMake.TryGetValue(id, out var m))
                        continue;
                    // The whole cell must parse as one number, so a list such as "5|6" is reported
                    // even if each part is valid.
                    if (m.type == 1 && m.generatorType == 2 && !int.TryParse(r.produceTime, out _))
                        owner.Add(UpgradeTable, k, "produceTime", $"generator {id} reads its time as one integer");
                    // Each material is one phase and needs a time. Three materials with two times
                    // are reported, while surplus times are accepted.
                    if (m.type != 1 && mMaterials[id].Length > 0 && times.Length < mMaterials[id].Length)
                        owner.Add(UpgradeTable, k, "produceTime", $"machine {id} has {mMaterials[id].Length} phases but {times.Length} times");
                    // Slots are demanded only from category 1 rows, for containers and for
                    // generators of kind 2, which place their material in slots.
                    if ((m.type == 4 || m.generatorType == 2) && category == 1 && r.slot <= 0)
                        owner.Add(UpgradeTable, k, "slot", $"machine {id} needs at least one slot");
                }
            }
            if (renovations == 0)
                owner.Add(UpgradeTable, null, "ID", "the restaurant has no renovation rows (5xxxxx)");
        }

        private void CheckLevels()
        {
            var world = Where(set, "WorldMap");
            if (set.LevelData.Count == 0)
                owner.Add(LevelTable, null, null, "the restaurant has no levels");
            // Each level is worth three stars, so 40 levels require a total of 120.
            if (map.totalStars != set.LevelData.Count * 3)
                owner.Add(world, Text(map.ID), "totalStars", $"{set.LevelData.Count} levels give {set.LevelData.Count * 3} stars, not {map.totalStars}");
            // Starting from the lowest integer lets the first row pass for any ordinary id.
            var prevId = int.MinValue;
            foreach (var (k, r) in set.LevelData)
            {
                if (r.ID <= prevId)
                    owner.Add(LevelTable, k, "ID", "levels stand in rising id order (a level's number is its position)");
                // Updated even after an error, so each row is compared with its direct neighbour:
                // 1, 5, 3, 4 reports only 3.
                prevId = r.ID;
                if (r.ID is <= 0 or >= 1000)
                    owner.Add(LevelTable, k, "ID", "a level id lies in 1-999");
                if (r.customerNum <= 0)
                    owner.Add(LevelTable, k, "customerNum", "a level has customers");
                // Equal bounds are allowed. The negated comparison also reports a value that is
                // not a number, which a plain "below 0" test would let through.
                if (!(r.customerMinGap >= 0) || r.customerMaxGap < r.customerMinGap)
                    owner.Add(LevelTable, k, "customerMaxGap", "the gap bounds are 0 or more and rise");
                if (!(r.gameTime > 0))
                    owner.Add(LevelTable, k, "gameTime", "a level lasts more than 0 seconds");
                if (r.star1Goal <= 0 || r.star2Goal <= r.star1Goal || r.star3Goal <= r.star2Goal)
                    owner.Add(LevelTable, k, "star2Goal", $"star goals must rise: {r.star1Goal}, {r.star2Goal}, {r.star3Goal}");
                if (r.goal <= 0 || r.goal > r.star3Goal)
                    owner.Add(LevelTable, k, "goal", "the goal lies between 1 and the three-star goal");
                if (r.adCount < 0)
                    owner.Add(LevelTable, k, "adCount", "the ad interval is 0 or more");
                if (!set.PoolConfig.TryGetValue(Text(r.poolID), out var pool))
                    owner.Add(LevelTable, k, "poolID", $"pool set {r.poolID} is not in the PoolConfig table");
                // Two customer rows serve one level: the row named by customerConfig supplies the
                // avatars, and the row whose key is the level's own id supplies the dishes and
                // weights.
                if (!set.CustomerData.TryGetValue(Text(r.customerConfig), out var customers))
                    owner.Add(LevelTable, k, "customerConfig", $"customer row {r.customerConfig} is not in the CustomerData table");
                if (!set.CustomerData.TryGetValue(Text(r.ID), out var demands))
                    owner.Add(LevelTable, k, "ID", $"the level's demand weights come from CustomerData row {r.ID}, which does not exist");
                // Both "0" and an empty cell mean that the level has no arrows.
                if (r.comicArrowArg != "0" && r.comicArrowArg.Length > 0)
                    foreach (var arrow in r.comicArrowArg.Split('|'))
                    {
                        // "12,0.5|30,-1" describes two arrows, for make ids 12 and 30. The
                        // invariant culture keeps the point as decimal separator on every system.
                        var parts = arrow.Split(',');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var makeId) || !float.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out _))
                            owner.Add(LevelTable, k, "comicArrowArg", $"\"{arrow}\" is not a make id and an offset joined by \",\"");
                        else
                            MakeRefs(LevelTable, k, "comicArrowArg", [makeId]);
                    }
                // The deeper checks need the rows themselves; a missing one has been reported
                // above and is not followed further.
                if (pool != null && customers != null)
                    CheckAvatars(k, r, pool, customers);
                if (demands != null)
                    CheckDemands(r, demands);
            }
            // Covers all customer rows, including those that no level refers to.
            foreach (var (k, r) in set.CustomerData)
            {
                var avatars = Ints(CustomerTable, k, "customerAvatar", r.customerAvatar);
                if (avatars.Length == 0)
                    owner.Add(CustomerTable, k, "customerAvatar", "a customer row lists at least one avatar");
            }
        }

        private void CheckAvatars(string key, LevelDataTableData level, PoolConfigTableData pool, CustomerDataTableData customers)
        {
            // Gathers the templates of the prototypes from beginId to endId, both included; ids
            // without a row are passed over. The walk stops after 10000 ids, so a huge endId
            // cannot keep the check running for long.
            var pools = new HashSet<int>();
            for (var id = pool.beginId; id <= pool.endId && id - pool.beginId < 10000; id++)
                if (set.PoolConfigPrototype.TryGetValue(Text(id), out var proto))
                    pools.Add(proto.poolTemplateId);
            foreach (var avatar in Ints(CustomerTable, Text(customers.ID), "customerAvatar", customers.customerAvatar))
                if (!pools.Contains(avatar))
                    owner.Add(CustomerTable, Text(customers.ID), "customerAvatar", $"avatar pool {avatar} is not prepared by pool set {pool.ID} of level {level.ID}");
            // Applies to restaurant 101 alone: some of its levels need further avatar pools that
            // their customer row does not have to list.
            if (map.ID == 101 && sTutorialAvatarPools.TryGetValue(level.ID, out var extra))
                foreach (var avatar in extra)
                    if (!pools.Contains(avatar))
                        owner.Add(LevelTable, key, "poolID", $"the opening customers of this level need avatar pool {avatar}");
        }

        private void CheckDemands(LevelDataTableData level, CustomerDataTableData row)
        {
            var k = Text(row.ID);
            var kitchen = Reachable(level.ID);
            (string Menu, string Weight, string MenuField, string WeightField)[] needs =
            [
                (row.customerNeed1Menu, row.customerNeed1Weight, "customerNeed1Menu", "customerNeed1Weight"),
                (row.customerNeed2Menu, row.customerNeed2Weight, "customerNeed2Menu", "customerNeed2Weight"),
                (row.customerNeed3Menu, row.customerNeed3Weight, "customerNeed3Menu", "customerNeed3Weight"),
            ];
            // Records whether any of the three needs names a dish at all; a single empty menu is
            // allowed as long as another one orders something.
            var any = false;
            foreach (var (menuCell, weightCell, menuField, weightField) in needs)
            {
                var menu = Ints(CustomerTable, k, menuField, menuCell, allowEmpty: true);
                var weights = Ints(CustomerTable, k, weightField, weightCell, allowEmpty: true);
                if (menu.Length != weights.Length)
                    owner.Add(CustomerTable, k, weightField, $"{weights.Length} weights for {menu.Length} dishes");
                // For a menu with entries, weights 0 and 3 pass, but 0 and 0 are reported because
                // no dish could be drawn.
                if (weights.Any(w => w < 0) || (menu.Length > 0 && weights.Sum() <= 0))
                    owner.Add(CustomerTable, k, weightField, "weights are 0 or more and add up to more than 0");
                foreach (var dish in menu)
                {
                    // 0 names no dish, so it is neither looked up nor counted as an order; menus
                    // holding nothing but zeros end in the error after the loop.
                    if (dish == 0)
                        continue;
                    // Set before the lookup, so an unknown dish gets its own message without a
                    // second one saying that nothing is ordered.
                    any = true;
                    if (!mMake.TryGetValue(dish, out var m))
                    {
                        owner.Add(CustomerTable, k, menuField, $"dish {dish} is not in the MakeData table");
                        continue;
                    }
                    // The tests form a chain, so a dish gets only the first message that applies:
                    // being servable comes before being makeable, and that before its price.
                    if (m.type != 3 || !m.isSell)
                        owner.Add(CustomerTable, k, menuField, $"make id {dish} is not a dish that can be served");
                    else if (!kitchen.Contains(dish))
                        owner.Add(CustomerTable, k, menuField, $"dish {dish} cannot be made from the kitchen of level {level.ID}");
                    else if (Price(dish) <= 0)
                        owner.Add(CustomerTable, k, menuField, $"dish {dish} is worth nothing: none of its ingredients belongs to a food upgrade");
                }
            }
            if (!any)
                owner.Add(CustomerTable, k, "customerNeed1Menu", "customers of this level order nothing");
        }

        /// <summary>The price of a dish at the starting upgrade levels: its ingredients' sell prices, or its own.</summary>
        private int Price(int dish)
        {
            // A dish with a recipe is worth the sum of its ingredients, and its own upgrade price
            // is then left out. Ingredients without a starting upgrade add 0: prices 3, none and 5
            // make 8.
            var recipe = mRecipes.GetValueOrDefault(dish) ?? [];
            if (recipe.Length == 0)
                return UpgradeOf(dish)?.sellPrice ?? 0;
            return recipe.Sum(id => UpgradeOf(id)?.sellPrice ?? 0);
        }

        /// <summary>Everything the kitchen of a level can place, produce, cook or combine.</summary>
        private HashSet<int> Reachable(int levelId)
        {
            // Starts from the machines available at the level and keeps adding what they yield
            // until a full pass adds nothing new.
            var have = new HashSet<int>();
            foreach (var m in mMake.Values)
            {
                if (m.type is not (1 or 4))
                    continue;
                var up = UpgradeOf(m.ID);
                // An unlock level of 0 means available from the start; otherwise the machine joins
                // from that level on, the level itself included.
                if (up != null && (up.unlockLevelID == 0 || levelId >= up.unlockLevelID))
                    have.Add(m.ID);
            }
            bool changed;
            // One pass is not enough, because a product added late may be the material or
            // ingredient of something examined earlier.
            do
            {
                changed = false;
                // Loops over a copy, since a set must not grow while it is being enumerated; items
                // added now get their turn in the next pass.
                foreach (var id in have.ToArray())
                {
                    var m = mMake[id];
                    var materials = mMaterials[id];
                    var products = mProducts[id];
                    if (m.type == 1)
                    {
                        // Only the first product of a generator counts, and for kind 2 the first
                        // material too. Add returns true just for new items, and "|=" still calls
                        // it when changed is already true, so no addition is skipped.
                        if (products.Length > 0)
                            changed |= have.Add(products[0]);
                        if (m.generatorType == 2 && materials.Length > 0)
                            changed |= have.Add(materials[0]);
                    }
                    // Pairs by position: with materials 5, 6 and products 7, 8, having 6 yields 8.
                    // The smaller length keeps the index valid when the lists differ, which
                    // CheckMakeData reports.
                    for (var j = 0; j < Math.Min(materials.Length, products.Length); j++)
                        if (m.type != 1 && have.Contains(materials[j]))
                            changed |= have.Add(products[j]);
                }
                // All ingredients must be present. Empty recipes are excluded explicitly, because
                // All is true for an empty list and would make every item without a recipe
                // reachable.
                foreach (var (dish, recipe) in mRecipes)
                    if (recipe.Length > 0 && !have.Contains(dish) && recipe.All(have.Contains))
                        changed |= have.Add(dish);
            }
            while (changed);
            return have;
        }

        private void CheckReachable()
        {
            // The highest possible level meets every unlock condition, so an item is reported only
            // if no level of the restaurant could ever yield it.
            var all = Reachable(int.MaxValue);
            foreach (var (k, r) in set.MakeData)
                if (!all.Contains(r.ID))
                    owner.Add(MakeTable, k, "ID", "nothing in the kitchen places, produces or combines this item");
        }
    }
}
