/*
 * Checks the rows against what the game's code takes for granted: rows read by a fixed id,
 * references between tables, lists that run in step, and legal ranges. CheckRules calls one method
 * per group of tables. These take their rows from Rows<T> and report through Row for a field or
 * Whole for a table, then go on, so one run can collect many problems. Exists, Refers and
 * RefersAll do the common lookups, and FixedIds holds many of the ids the game uses directly. A
 * check that needs a row verified elsewhere passes over its absence.
 */
using Game;

namespace ContentBuilder;

public sealed partial class TableSetCheck
{
    /// <summary>Rows the game's code reads by a fixed id.</summary>
    internal static class FixedIds
    {
        /// <summary>Sounds played by id: the zoo and interface, the match.</summary>
        public static readonly uint[] Sounds = { 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 201, 202, 203, 204, 205, 206, 208 };

        /// <summary>Effects played by id: pen upgrade, tour group, water, hit, death, cup flight, match start, waiting, respawn.</summary>
        public static readonly uint[] Effects = { 20, 21, 22, 50, 51, 103, 104, 109, 110 };

        /// <summary>Coins, cups, a new player's animal and arena, the career pack.</summary>
        public static readonly uint[] Items = { 1, 2, 30, 300, 350 };

        /// <summary>Text ids the screens and dialogs look up.</summary>
        public static readonly uint[] Texts =
        {
            1, 402, 403, 501, 503, 544, 552, 607, 608, 1101, 1102, 1105, 1107, 1111, 1201, 1202, 1203,
            10000, 10002, 10003, 10010, 10012, 10014, 10015, 10016, 10017, 10018,
        };

        /// <summary>The lowest and highest scene item of the experience crumbs, and the super-revive bonus.</summary>
        public const uint FirstCrumb = 1, LastCrumb = 10, ReviveBonus = 13;

        /// <summary>The zoo terrain tile, the pen origin, the tuning rows.</summary>
        public const uint ZooTile = 1, PenOrigin = 64, GlobalRows = 18;
    }

    private sealed partial class Run
    {
        /// <summary>
        /// No check hands a result to the next; they read the tables themselves. A check that leans
        /// on rows tested by another must cope with bad ones, as CheckEntities does with tuning
        /// rows 6 and 7.
        /// </summary>
        private void CheckRules()
        {
            CheckGlobals();
            CheckItemsAndLooks();
            CheckArenas();
            CheckMatches();
            CheckSceneItems();
            CheckEntities();
            CheckZoo();
            CheckCareerShopSignIn();
            CheckGuide();
            CheckNames();
        }

        /// <summary>
        /// Reports against the table as a whole, because a missing row leaves no row or field to
        /// point at.
        /// </summary>
        private void Exists<T>(uint id, string what) where T : class
        {
            if (!Rows<T>().ContainsKey(id)) Whole<T>($"row {id} ({what}) is missing: the game reads it by that id");
        }

        /// <summary>A reference to another table: 0 allowed when <paramref name="zeroIsNone"/>.</summary>
        private void Refers<TFrom, TTo>(uint from, string field, uint id, bool zeroIsNone = false) where TFrom : class where TTo : class
        {
            // Without zeroIsNone, 0 is an id like any other and fails unless the target table has
            // a row 0.
            if (zeroIsNone && id == 0) return;
            if (!Rows<TTo>().ContainsKey(id)) Row<TFrom>(from, field, $"{typeof(TTo).Name} has no row {id}");
        }

        private void RefersAll<TFrom, TTo>(uint from, string field, uint[]? ids, bool zeroIsNone = false) where TFrom : class where TTo : class
        {
            // A null list passes, as it names nothing. Where a list is required or needs a certain
            // length, the caller tests that itself.
            if (ids is null) return;
            for (int i = 0; i < ids.Length; i++)
            {
                if (zeroIsNone && ids[i] == 0) continue;
                if (!Rows<TTo>().ContainsKey(ids[i])) Row<TFrom>(from, $"{field}[{i}]", $"{typeof(TTo).Name} has no row {ids[i]}");
            }
        }

        private void CheckGlobals()
        {
            Dictionary<uint, tGlobal> g = Rows<tGlobal>();
            // Reports the missing rows among 1 to 18. The tests below use TryGetValue, so a
            // missing row gives this one problem and no second one about its value.
            for (uint id = 1; id <= FixedIds.GlobalRows; id++) Exists<tGlobal>(id, "a tuning value");
            // Rows 6 and 7 are the d and s of ExpToMass: d divides the mass, and an s of 0 would
            // make every step free, so its loop would never end.
            foreach (uint id in new uint[] { 6, 7, 16 })
            {
                if (g.TryGetValue(id, out tGlobal? row) && row.intValue <= 0) Row<tGlobal>(id, "intValue", $"is {row.intValue}; it divides or steps the mass and cup rules and must be above 0");
            }
            // The value is signed and the id is not. A negative value such as -5 is raised to 0
            // and looked up as row 0, instead of turning into a huge id in the cast.
            if (g.TryGetValue(4, out tGlobal? plot)) Refers<tGlobal, tSceneDynamicSource>(4, "intValue", (uint)Math.Max(0, plot.intValue));
            foreach (uint id in new uint[] { 12, 13, 14 })
            {
                if (g.TryGetValue(id, out tGlobal? row) && (row.doubleArrValue is null || row.doubleArrValue.Length < 3)) Row<tGlobal>(id, "doubleArrValue", "needs the three numbers of an offset (x, y, z)");
            }
            if (g.TryGetValue(15, out tGlobal? colour) && !IsHexColour(colour.strValue)) Row<tGlobal>(15, "strValue", $"\"{colour.strValue}\" is no colour of six or eight hexadecimal digits");
            foreach (uint id in new uint[] { 8, 9, 10, 11 })
            {
                if (g.TryGetValue(id, out tGlobal? row) && string.IsNullOrEmpty(row.strValue)) Row<tGlobal>(id, "strValue", "is empty");
            }
        }

        /// <summary>
        /// The "#" is optional and not counted: "#FFAA00" and "FFAA00CC" pass with six and eight
        /// digits, while "#FFF" fails with three.
        /// </summary>
        private static bool IsHexColour(string? text)
        {
            if (text is null) return false;
            string hex = text.StartsWith('#') ? text[1..] : text;
            return (hex.Length == 6 || hex.Length == 8) && hex.All(Uri.IsHexDigit);
        }

        private void CheckItemsAndLooks()
        {
            // The three tables lean on each other: a skin item points to a look, a look shares its
            // id with a tSkinAuxiliary row, and an animal needs both an item and a default look.
            // Links are tested from both ends, so a row added to one table alone is noticed.
            Dictionary<uint, tItem> items = Rows<tItem>();
            Dictionary<uint, tAppearence> looks = Rows<tAppearence>();
            Dictionary<uint, tSkinAuxiliary> extras = Rows<tSkinAuxiliary>();
            foreach (uint id in FixedIds.Items) Exists<tItem>(id, "an item the game gives by id");
            ExpectType(1, eItemType.Coin);
            ExpectType(2, eItemType.Cup);
            ExpectType(350, eItemType.GiftPack);
            foreach (tItem item in items.Values)
            {
                // The type decides what expand means: a look for a skin, a kind for an animal, an
                // arena for a scene copy, and a tSceneDynamicSource row for a gift pack. A new
                // type needs a case here, or its items are reported as having no type.
                switch ((eItemType)item.type)
                {
                    case eItemType.Coin or eItemType.Cup:
                        break;
                    case eItemType.Skin:
                        // The look must be found first, because it tells which animal the skin
                        // belongs to. That animal must itself be an item.
                        if (!looks.TryGetValue(item.expand, out tAppearence? look)) Row<tItem>(item.id, "expand", $"the skin's look {item.expand} has no tAppearence row");
                        else if (!items.Values.Any(a => a.type == (uint)eItemType.AnimalType && a.expand == look.entityType)) Row<tItem>(item.id, "expand", $"the skin's animal {(eEntityType)look.entityType} has no animal item");
                        break;
                    case eItemType.AnimalType:
                        if (item.expand is < 1 or > 13) Row<tItem>(item.id, "expand", $"{item.expand} is no animal kind (1 to 13)");
                        else if (!items.Values.Any(s => s.type == (uint)eItemType.Skin && s.expand == item.expand)) Row<tItem>(item.id, "expand", $"the animal has no skin item of its default look {item.expand}, which comes with it");
                        break;
                    case eItemType.SceneCopy:
                        // Refused before the lookup, because row 1 of tCopy does exist and the
                        // reference alone would pass.
                        if (item.expand == 1) Row<tItem>(item.id, "expand", "arena 1 is the zoo, which cannot be won");
                        else Refers<tItem, tCopy>(item.id, "expand", item.expand);
                        break;
                    case eItemType.GiftPack:
                        Refers<tItem, tSceneDynamicSource>(item.id, "expand", item.expand);
                        CheckGiftPack(item);
                        break;
                    default:
                        Row<tItem>(item.id, "type", $"{item.type} is no item type (1 to 6)");
                        break;
                }
            }
            foreach (tAppearence look in looks.Values)
            {
                // Kinds 1 to 13 are animals. 14 and 15 are other creatures, which need a look and
                // an entity row but no item, pen or second skin.
                if (look.entityType is < 1 or > 15) Row<tAppearence>(look.id, "entityType", $"{look.entityType} is no kind (1 to 15)");
                if (!extras.ContainsKey(look.id)) Row<tAppearence>(look.id, "id", "the look has no tSkinAuxiliary row of the same id");
                // References puts these five values into file addresses. The test here names the
                // empty column itself, where the address check could show only the misshapen or
                // missing address.
                foreach ((string field, string? value) in new[] { ("resType", look.resType), ("rootDir", look.rootDir), ("skinId", look.skinId), ("animCtrl_show", look.animCtrl_show), ("animCtrl_fight", look.animCtrl_fight) })
                {
                    if (string.IsNullOrEmpty(value)) Row<tAppearence>(look.id, field, "is empty; the model's address is built from it");
                }
                if (look.scale == 0) Row<tAppearence>(look.id, "scale", "is 0: the model would vanish");
                if (look.quality > 2) Row<tAppearence>(look.id, "quality", $"{look.quality} is no material quality (0 to 2)");
            }
            foreach (tSkinAuxiliary extra in extras.Values)
            {
                // The other half of the pairing: the loop above finds looks without an extra row,
                // this one finds extra rows without a look.
                if (!looks.ContainsKey(extra.id)) Row<tSkinAuxiliary>(extra.id, "id", "has no tAppearence row of the same id");
                foreach ((string field, uint[]? ids, bool effects) in new[] { ("attackEffects", extra.attackEffects, true), ("attackAudios", extra.attackAudios, false), ("moveEffects", extra.moveEffects, true), ("moveAudios", extra.moveAudios, false) })
                {
                    // The entries that are there are still looked up below, so a list of three can
                    // be reported for its length and for a bad id. A null list counts as 0
                    // entries.
                    if (ids is null || ids.Length != 4) Row<tSkinAuxiliary>(extra.id, field, $"holds {ids?.Length ?? 0} entries; the four places (attack: passive, wind-up, dash, brake; run: the four mass bands) are read by index");
                    // The flag chooses the target table, because effect and sound ids are separate
                    // number ranges. A 0 leaves that place without effect or sound.
                    if (effects) RefersAll<tSkinAuxiliary, tEffectRes>(extra.id, field, ids, zeroIsNone: true);
                    else RefersAll<tSkinAuxiliary, tAudioRes>(extra.id, field, ids, zeroIsNone: true);
                }
                Refers<tSkinAuxiliary, tEffectRes>(extra.id, "SkinEffect", extra.SkinEffect, zeroIsNone: true);
                if (extra.skinMarkUp is not null)
                {
                    for (int lv = 0; lv < extra.skinMarkUp.Length; lv++)
                    {
                        // A level whose list is null has no pairs and passes.
                        foreach (int[] pair in extra.skinMarkUp[lv] ?? Array.Empty<int[]>())
                        {
                            // The length is tested first, so pair[0] is not read from an empty
                            // pair.
                            if (pair.Length != 2 || pair[0] is < 0 or >= (int)eEntityProperty.COUNT) Row<tSkinAuxiliary>(extra.id, $"skinMarkUp[{lv}]", $"[{string.Join(", ", pair)}] is no pair of a property and an amount");
                        }
                    }
                }
            }
            for (uint kind = 1; kind <= 15; kind++)
            {
                // The default look is found by id alone, so row 5 must exist and must also be of
                // kind 5. A row 5 of another kind fails.
                if (!looks.TryGetValue(kind, out tAppearence? own) || own.entityType != kind) Whole<tAppearence>($"kind {(eEntityType)kind} has no default look: row {kind} with entityType {kind}");
                int skins = looks.Values.Count(l => l.entityType == kind);
                if (kind <= 13 && skins < 2) Whole<tAppearence>($"animal {(eEntityType)kind} has {skins} look(s); every animal has at least two");
                if (kind <= 13 && !items.Values.Any(i => i.type == (uint)eItemType.AnimalType && i.expand == kind)) Whole<tItem>($"animal {(eEntityType)kind} has no animal item (type 4)");
            }

            void ExpectType(uint id, eItemType type)
            {
                // A missing row is passed over, since the Exists loop over FixedIds.Items has
                // reported it.
                if (items.TryGetValue(id, out tItem? row) && row.type != (uint)type) Row<tItem>(id, "type", $"item {id} is the game's {type} and must have type {(int)type}");
            }
        }

        private void CheckGiftPack(tItem item)
        {
            // The mark "30|1|3" reads as item 30, at least 1 and at most 3 of it. A null mark
            // becomes one empty part and fails the count of three.
            string[] parts = (item.mark ?? string.Empty).Split('|');
            if (parts.Length != 3 || !uint.TryParse(parts[0], out uint content) || !uint.TryParse(parts[1], out uint least) || !uint.TryParse(parts[2], out uint most))
            {
                Row<tItem>(item.id, "mark", $"\"{item.mark}\" is not \"item id|least|most\"");
                // The tests below need all three numbers, so an unreadable mark ends the check
                // here.
                return;
            }
            // Equal counts pass and mean a fixed number.
            if (least > most) Row<tItem>(item.id, "mark", $"the least count {least} is above the most {most}");
            if (!Rows<tItem>().TryGetValue(content, out tItem? inside)) Row<tItem>(item.id, "mark", $"the pack holds item {content}, which tItem has not");
            else if (inside.type == (uint)eItemType.GiftPack) Row<tItem>(item.id, "mark", $"the pack holds the pack {content}");
        }

        /// <summary>
        /// Tells current values from their maxima by the enum member's name: MASS passes, MASS_MAX
        /// does not. A new maximum must therefore end in "_MAX", or pick-ups would be allowed to
        /// change it. The long parameter takes an unsigned id without changing it.
        /// </summary>
        private static bool IsValueKey(long key) => key is >= 0 and < (long)eEntityProperty.COUNT && !((eEntityProperty)key).ToString().EndsWith("_MAX", StringComparison.Ordinal);

        private void CheckArenas()
        {
            Dictionary<uint, tCopy> copies = Rows<tCopy>();
            Dictionary<uint, tScene> scenes = Rows<tScene>();
            Exists<tCopy>(1, "the zoo");
            Exists<tCopy>(2, "a new player's arena");
            foreach (tCopy copy in copies.Values)
            {
                Refers<tCopy, tScene>(copy.id, "sceneId", copy.sceneId);
                // 0 is not taken as "no music" here, so it is reported unless tAudioRes has a row
                // 0.
                RefersAll<tCopy, tAudioRes>(copy.id, "bgmID", copy.bgmID);
                if (copy.fieldOfView is 0 or >= 180) Row<tCopy>(copy.id, "fieldOfView", $"{copy.fieldOfView} is no field of view in degrees");
            }
            foreach (tScene scene in scenes.Values)
            {
                if (string.IsNullOrEmpty(scene.sceneName)) Row<tScene>(scene.id, "sceneName", "is empty");
                if (string.IsNullOrEmpty(scene.scenePath)) Row<tScene>(scene.id, "scenePath", "is empty");
            }
            // The comparison needs the zoo's row and its scene. When either is missing, Exists or
            // Refers has reported it, and the arenas are not compared.
            if (copies.TryGetValue(1, out tCopy? zoo) && scenes.TryGetValue(zoo.sceneId, out tScene? zooScene))
            {
                foreach (tCopy arena in copies.Values.Where(c => c.id != 1))
                {
                    // Compared by scene name and not by id, because two tScene rows with different
                    // ids can name the same scene.
                    if (scenes.TryGetValue(arena.sceneId, out tScene? s) && s.sceneName == zooScene.sceneName)
                    {
                        Row<tCopy>(arena.id, "sceneId", $"the arena's scene \"{s.sceneName}\" is the zoo's: a switch to an already loaded scene never finishes");
                    }
                }
                if (copies.TryGetValue(2, out tCopy? first) && first.sceneId == zoo.sceneId) Row<tCopy>(2, "sceneId", "row 2 is a new player's arena, not the zoo");
            }
        }

        private void CheckMatches()
        {
            Dictionary<uint, tPvpFight> fights = Rows<tPvpFight>();
            foreach (tCopy arena in Rows<tCopy>().Values.Where(c => c.id != 1))
            {
                // A new player has no cups, so each arena needs a match that asks for none. Rows
                // with higher cupCount do not make up for it.
                if (!fights.Values.Any(f => f.copyId == arena.id && f.cupCount == 0)) Whole<tPvpFight>($"arena {arena.id} has no match row with cupCount 0, so a new player could not play it");
            }
            foreach (tPvpFight f in fights.Values)
            {
                if (f.copyId == 1) Row<tPvpFight>(f.id, "copyId", "arena 1 is the zoo");
                Refers<tPvpFight, tCopy>(f.id, "copyId", f.copyId);
                if (f.behaviorTrees is null || f.behaviorTrees.Length != 3) Row<tPvpFight>(f.id, "behaviorTrees", "needs three trees: animals, the ramming creature, the creature that is eaten");
                RefersAll<tPvpFight, tBehaviorTree>(f.id, "behaviorTrees", f.behaviorTrees);
                RefersAll<tPvpFight, tAppearence>(f.id, "enemyAps", f.enemyAps);
                // A birth point may be 0 for none, but the spots of scene items below may not.
                RefersAll<tPvpFight, tTransform>(f.id, "enemyBrithPoints", f.enemyBrithPoints, zeroIsNone: true);
                RefersAll<tPvpFight, tSceneItem>(f.id, "sceneItems", f.sceneItems);
                RefersAll<tPvpFight, tTransform>(f.id, "sceneItemTrans", f.sceneItemTrans);
                int aps = f.enemyAps?.Length ?? 0, births = f.enemyBrithPoints?.Length ?? 0;
                // More points than entities are allowed, fewer are not: four entities with three
                // points leave the fourth without its own.
                if (births < aps) Row<tPvpFight>(f.id, "enemyBrithPoints", $"{births} birth points for {aps} entities; each entity reads its own");
                int items = f.sceneItems?.Length ?? 0, spots = f.sceneItemTrans?.Length ?? 0;
                if (spots < items) Row<tPvpFight>(f.id, "sceneItemTrans", $"{spots} spots for {items} scene items; each item takes a free spot");
                if (f.playTimes == 0) Row<tPvpFight>(f.id, "playTimes", "a match of 0 seconds ends before it starts");
                // Compares only the points in use, the first aps of the list. Three entities on
                // points 7, 7 and 9 have two different points, fewer than three, so
                // enemyBrithOffsets must be above 0. The test for births above 0 also keeps a null
                // list out.
                if (aps > 0 && births > 0 && f.enemyBrithPoints!.Take(aps).Distinct().Count() < aps && f.enemyBrithOffsets <= 0)
                {
                    Row<tPvpFight>(f.id, "enemyBrithOffsets", "entities share birth points, so they need an offset above 0 to stand apart");
                }
            }
        }

        private void CheckSceneItems()
        {
            Dictionary<uint, tSceneItem> items = Rows<tSceneItem>();
            for (uint id = FixedIds.FirstCrumb; id <= FixedIds.LastCrumb; id++)
            {
                // A missing crumb goes to Exists for its message. A present one passes when any of
                // its pairs gives EXP of at least 1, whatever else it changes.
                if (!items.TryGetValue(id, out tSceneItem? crumb)) Exists<tSceneItem>(id, "an experience crumb");
                else if (!(crumb.propertys ?? Array.Empty<uint[]>()).Any(p => p.Length == 2 && p[0] == (uint)eEntityProperty.EXP && p[1] >= 1))
                {
                    Row<tSceneItem>(id, "propertys", "a crumb needs an EXP amount of at least 1: a hit's experience is dropped as crumbs, and 0 would never use it up");
                }
            }
            Exists<tSceneItem>(FixedIds.ReviveBonus, "the super-revive bonus");
            foreach (tSceneItem item in items.Values)
            {
                Refers<tSceneItem, tSceneDynamicSource>(item.id, "sourceId", item.sourceId);
                Refers<tSceneItem, tEffectRes>(item.id, "attachEffectId", item.attachEffectId, zeroIsNone: true);
                if (item.type >= (uint)eSceneItemType.COUNT) Row<tSceneItem>(item.id, "type", $"{item.type} is no scene item type (0 to 2)");
                // Null is treated as an empty list, so both give the same problem and the loop has
                // nothing to index.
                uint[][] props = item.propertys ?? Array.Empty<uint[]>();
                if (props.Length == 0) Row<tSceneItem>(item.id, "propertys", "an item that changes nothing");
                for (int i = 0; i < props.Length; i++)
                {
                    // The length comes first, so the key is read only from a full pair.
                    if (props[i].Length != 2) Row<tSceneItem>(item.id, $"propertys[{i}]", "is no [property, amount] pair");
                    else if (!IsValueKey(props[i][0])) Row<tSceneItem>(item.id, $"propertys[{i}]", $"{props[i][0]} is a maximum or no property: a pick-up may only change values (a maximum has no maximum of its own)");
                }
            }
            Exists<tSceneDynamicSource>(FixedIds.ZooTile, "the zoo's terrain tile");
        }

        private void CheckEntities()
        {
            Dictionary<uint, tEntity> entities = Rows<tEntity>();
            Dictionary<uint, tGlobal> g = Rows<tGlobal>();
            // A missing row gives 0, which switches off the mass test below. CheckGlobals reports
            // the missing or non-positive value.
            int d = g.TryGetValue(6, out tGlobal? r6) ? r6.intValue : 0, s = g.TryGetValue(7, out tGlobal? r7) ? r7.intValue : 0;
            for (uint kind = 1; kind <= 15; kind++)
            {
                if (!entities.Values.Any(e => e.type == kind)) Whole<tEntity>($"kind {(eEntityType)kind} has no row");
            }
            foreach (tEntity e in entities.Values)
            {
                if (e.type is < 1 or > 15) Row<tEntity>(e.id, "type", $"{e.type} is no kind (1 to 15)");
                double[] p = e.propertys ?? Array.Empty<double>();
                // The tests below read the values at places given by eEntityProperty, so a shorter
                // list would fail on the index. It is reported and the row is left.
                if (p.Length < (int)eEntityProperty.COUNT)
                {
                    Row<tEntity>(e.id, "propertys", $"holds {p.Length} values; every key of the {(int)eEntityProperty.COUNT} is given");
                    continue;
                }
                if (p[(int)eEntityProperty.MASS_MAX] <= 0) Row<tEntity>(e.id, "propertys", "MASS_MAX must be above 0: size, speed and animation are measured against it");
                // ExpToMass needs both numbers above 0: it divides by d, and with s at 0 it would
                // not return.
                if (d <= 0 || s <= 0) continue;
                int mass = ExpToMass((int)p[(int)eEntityProperty.EXP], d, s);
                // MASS is stored beside the EXP it follows from, and the two must agree exactly,
                // so a mass with a fraction is always reported. After changing EXP or tuning rows
                // 6 or 7, MASS must be worked out again.
                if (p[(int)eEntityProperty.MASS] != mass) Row<tEntity>(e.id, "propertys", $"MASS is {p[(int)eEntityProperty.MASS]}, but its EXP {p[(int)eEntityProperty.EXP]} gives mass {mass}");
                for (int k = 0; k < p.Length; k++)
                {
                    if (p[k] < 0) Row<tEntity>(e.id, "propertys", $"{(eEntityProperty)k} is below 0");
                }
            }
        }

        /// <summary>The mass an amount of experience gives: every mass step of the current range costs S × range.</summary>
        internal static int ExpToMass(int exp, int d, int s)
        {
            // Starts at mass 1 and pays for one step at a time until the rest is too small. With d
            // 10 and s 5, masses 1 to 10 cost 5 each and 11 to 20 cost 10 each: exp 12 pays twice,
            // leaves 2 and gives mass 3, while exp 50 pays ten times and gives mass 11. An exp of
            // 0 or less gives 1.
            int mass = 1;
            while (true)
            {
                // The division must be done in float: as whole numbers 1 / 10 is 0, which would
                // make the first steps free. Rounding up puts masses 1 to d in range 1 and d + 1
                // in range 2.
                int cost = (int)MathF.Ceiling(mass / (float)d) * s;
                if (exp < cost) return mass;
                exp -= cost;
                mass++;
            }
        }

        private void CheckZoo()
        {
            Dictionary<uint, tZooPlane> pens = Rows<tZooPlane>();
            Dictionary<uint, tGreetTourGroup> tours = Rows<tGreetTourGroup>();
            Exists<tTransform>(FixedIds.PenOrigin, "the pen origin on a tile");
            foreach (tItem animal in Rows<tItem>().Values.Where(i => i.type == (uint)eItemType.AnimalType))
            {
                // Pens are numbered by animal kind, not by item id, so the item's expand is the
                // key.
                if (!pens.ContainsKey(animal.expand)) Whole<tZooPlane>($"animal {(eEntityType)animal.expand} (item {animal.id}) has no pen row {animal.expand}");
            }
            foreach (tZooPlane pen in pens.Values)
            {
                if (pen.id is < 1 or > 13) Row<tZooPlane>(pen.id, "id", $"{pen.id} is no animal kind");
                // unlockCurrencys sets the number of levels, and the other two lists are measured
                // against it. Three entries mean levels 0 to 2 and need at least three incomes and
                // three descriptions; longer lists pass.
                int n = pen.unlockCurrencys?.Length ?? 0;
                if (n < 2) Row<tZooPlane>(pen.id, "unlockCurrencys", $"holds {n} entries; a pen needs at least two (its length sets the highest level, length - 1)");
                if ((pen.upgrade?.Length ?? 0) < n) Row<tZooPlane>(pen.id, "upgrade", "needs the income of every level");
                if ((pen.levelDescs?.Length ?? 0) < n) Row<tZooPlane>(pen.id, "levelDescs", "needs a description of every level");
            }
            // Tour groups are found by the number of pens a player owns, so there must be a row
            // for each count from 1 to 13.
            for (uint count = 1; count <= 13; count++)
            {
                if (!tours.ContainsKey(count)) Whole<tGreetTourGroup>($"no row {count}: a player owning {count} pen(s) would meet no tour group");
            }
            foreach (tGreetTourGroup tour in tours.Values)
            {
                int people = tour.tourists?.Length ?? 0;
                if (people == 0) Row<tGreetTourGroup>(tour.id, "tourists", "a tour group without visitors");
                // Visitors and paths are paired by place, so the counts must be equal; a spare
                // path is reported too.
                if ((tour.tweenPaths?.Length ?? 0) != people) Row<tGreetTourGroup>(tour.id, "tweenPaths", "needs one path per visitor");
                RefersAll<tGreetTourGroup, tSceneDynamicSource>(tour.id, "tourists", tour.tourists);
            }
        }

        private void CheckCareerShopSignIn()
        {
            Dictionary<uint, tCareer> career = Rows<tCareer>();
            if (career.Count == 0) Whole<tCareer>("the career road has no step; its last step is the top the game measures from");
            // Starting at 0 also refuses a step with id 0. The order in which the dictionary gives
            // its rows is taken as the file's order.
            uint last = 0;
            foreach (tCareer step in career.Values)
            {
                if (step.id <= last) Row<tCareer>(step.id, "id", $"the steps must ascend in file order, and {step.id} comes after {last}");
                // Set even after a problem, so each step is compared with its direct neighbour: 1,
                // 3, 2, 3 reports only the 2.
                last = step.id;
                Refers<tCareer, tItem>(step.id, "itemId", step.itemId);
                if (step.itemCount <= 0) Row<tCareer>(step.id, "itemCount", "a reward of nothing");
            }
            foreach (tStore good in Rows<tStore>().Values)
            {
                // The length is tested first, so rewards[0] is read only from a list that has it.
                if (good.rewards is null || good.rewards.Length < 2) Row<tStore>(good.id, "rewards", "is no [item, count]");
                else Refers<tStore, tItem>(good.id, "rewards[0]", good.rewards[0]);
                if (good.shoptype is < 1 or > 3) Row<tStore>(good.id, "shoptype", $"{good.shoptype} is in no list (1 animals, 2 gift bags, 3 coins)");
                if (good.converttype is < 1 or > 2) Row<tStore>(good.id, "converttype", $"{good.converttype} is neither coins (1) nor ads (2)");
                if (good.quality > 2) Row<tStore>(good.id, "quality", $"{good.quality} is no quality frame (0 to 2)");
                // The limit is signed: -1 is the one negative value allowed, and 0 would be a good
                // that nobody can buy.
                if (good.limit == 0 || good.limit < -1) Row<tStore>(good.id, "limit", $"{good.limit}: -1 is unlimited, else a count of at least 1");
                if (good.price == 0) Row<tStore>(good.id, "price", "a price of 0");
            }
            Dictionary<uint, tSignIn> signs = Rows<tSignIn>();
            // An empty table needs its own test, because 0 is a multiple of 7 as well. 14 rows
            // pass, 10 do not.
            if (signs.Count == 0 || signs.Count % 7 != 0) Whole<tSignIn>($"holds {signs.Count} rows; the sign-in shows weeks of seven, so its rows are a positive multiple of 7");
            uint expected = 1;
            foreach (tSignIn sign in signs.Values)
            {
                if (sign.id != expected) Row<tSignIn>(sign.id, "id", $"the sign-ins are numbered 1, 2, 3 ... in order; {expected} was due");
                // Counts on from the id just read, not from the one that was due, so a gap is
                // reported once: 1, 2, 4, 5 gives a problem for 4 and none for 5.
                expected = sign.id + 1;
                if (sign.rewards is null || sign.rewards.Length < 2) Row<tSignIn>(sign.id, "rewards", "is no [item, count]");
                else Refers<tSignIn, tItem>(sign.id, "rewards[0]", sign.rewards[0]);
                if (sign.quality > 2) Row<tSignIn>(sign.id, "quality", $"{sign.quality} is no quality frame (0 to 2)");
            }
        }

        private void CheckGuide()
        {
            Dictionary<uint, tGuideGroup> groups = Rows<tGuideGroup>();
            foreach (tGuideGroup g in groups.Values)
            {
                RefersAll<tGuideGroup, tGuideLogic>(g.id, "logics", g.logics);
                if ((g.logics?.Length ?? 0) == 0) Row<tGuideGroup>(g.id, "logics", "a group without steps");
                // The next group and the group to return to after a break may be 0 for none. In
                // the two lists below each entry must name a group, and a group without conditions
                // leaves the list empty.
                Refers<tGuideGroup, tGuideGroup>(g.id, "nextId", g.nextId, zeroIsNone: true);
                Refers<tGuideGroup, tGuideGroup>(g.id, "reGuideGroupIdOnBreak", g.reGuideGroupIdOnBreak, zeroIsNone: true);
                RefersAll<tGuideGroup, tGuideGroup>(g.id, "completedIdOnStart", g.completedIdOnStart);
                RefersAll<tGuideGroup, tGuideGroup>(g.id, "completedIdOnFinish", g.completedIdOnFinish);
                if (g.logicRunType > 1) Row<tGuideGroup>(g.id, "logicRunType", $"{g.logicRunType}: steps run one after another (0) or together (1)");
            }
            // An empty table passes, as there is no tutorial to start. Once there are groups, one
            // of them must be open to a new player at formLevel 0.
            if (groups.Count > 0 && !groups.Values.Any(g => (int)g.formLevel == 0)) Whole<tGuideGroup>("no group has formLevel 0, so a new player gets no tutorial");
            foreach (tGuideLogic step in Rows<tGuideLogic>().Values)
            {
                RefersAll<tGuideLogic, tAudioRes>(step.id, "playAudios", step.playAudios);
                RefersAll<tGuideLogic, tEffectRes>(step.id, "effectIdArray", step.effectIdArray);
                RefersAll<tGuideLogic, tEffectRes>(step.id, "navTargetPosEffectId", step.navTargetPosEffectId);
                // Sounds and loop counts are matched by place. A null list counts as 0, so a step
                // without sounds needs no counts.
                if ((step.playAudioLoops?.Length ?? 0) != (step.playAudios?.Length ?? 0)) Row<tGuideLogic>(step.id, "playAudioLoops", "needs one loop count per sound");
                int effects = step.effectIdArray?.Length ?? 0;
                // Each effect takes its position and its position code from the same place in the
                // other two lists, so all three must be equally long.
                if ((step.effectPosArray?.Length ?? 0) != effects || (step.effectPosType?.Length ?? 0) != effects) Row<tGuideLogic>(step.id, "effectPosArray", "needs one position and one position code per effect");
                int func = (int)step.funcType;
                if (func is < 0 or > 2) Row<tGuideLogic>(step.id, "funcType", $"{step.funcType}: only click (0), drag (1) and walk to a point (2) have steps");
                if (func is 0 or 1 && string.IsNullOrEmpty(step.uiComPath)) Row<tGuideLogic>(step.id, "uiComPath", "a click or drag step needs its target control");
                // The index counts from 0, so a step with two effects allows 0 and 1. Without
                // effects there is nothing to pick, and the index is not tested.
                if (func is 0 or 1 && effects > 0 && step.uiDragEffectIndex >= effects) Row<tGuideLogic>(step.id, "uiDragEffectIndex", $"{step.uiDragEffectIndex} is past the step's {effects} effect(s)");
                // Tests only that a texture is named; whether its file is built is tested by
                // CheckAddresses, which gets it from References.
                if (func == 2 && string.IsNullOrEmpty(step.navTexture)) Row<tGuideLogic>(step.id, "navTexture", "a walking step needs the texture of its line");
                if (step.bubbleTextImagePath > 1) Row<tGuideLogic>(step.id, "bubbleTextImagePath", $"{step.bubbleTextImagePath}: a sprite name (0) or an address (1)");
            }
        }

        private void CheckNames()
        {
            Dictionary<uint, tName> names = Rows<tName>();
            if (names.Count == 0) Whole<tName>("no names: players and computer-controlled animals draw their names from it");
            foreach (tName n in names.Values)
            {
                if (string.IsNullOrWhiteSpace(n.name)) Row<tName>(n.id, "name", "is empty");
            }
            foreach (tItem item in Rows<tItem>().Values)
            {
                // Coins and cups are the two types that may go without an icon.
                if (item.type != (uint)eItemType.Coin && item.type != (uint)eItemType.Cup && string.IsNullOrEmpty(item.icon)) Row<tItem>(item.id, "icon", "is empty; the shop, rewards and career road show it");
            }
            // Tests only that the rows exist. The files they name are covered by CheckAddresses,
            // since References takes in the path of each sound and effect row.
            foreach (uint id in FixedIds.Sounds) Exists<tAudioRes>(id, "a sound the game plays by id");
            foreach (uint id in FixedIds.Effects) Exists<tEffectRes>(id, "an effect the game plays by id");
        }
    }
}
