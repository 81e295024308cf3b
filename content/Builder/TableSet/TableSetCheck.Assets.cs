/*
 * Checks the table set against files the build has made: the addresses, text ids, path ids and
 * placements its rows name. ReadShipped and ShippedPath turn a catalogue address into a file below
 * the output's catalogue root, and Rows<T> gives the rows to compare with it. References gathers
 * the addresses in one list, which CheckAddresses compares with the disk and the pending list. The
 * text and path checks stop after one problem when their file is missing, while CheckPlacements
 * passes over an arena without a height map. Findings go to Problems directly or through Row, and
 * checking goes on.
 */
using Engine;
using Game;
using Tessara;

namespace ContentBuilder;

public sealed partial class TableSetCheck
{
    private sealed partial class Run
    {
        /// <summary>A built file under the catalogue, or null when nothing made it.</summary>
        private byte[]? ReadShipped(string address)
        {
            // Null tells the caller that the file is missing, so CheckTexts and CheckPaths can
            // report that once in their own words instead of failing on the read.
            string path = ShippedPath(address);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }

        /// <summary>
        /// Path.Combine drops the root when its second part is rooted, so the first loop of
        /// CheckAddresses tests an address's shape before it looks here.
        /// </summary>
        private string ShippedPath(string address) => Path.Combine(_output.CatalogueRoot, address);

        /// <summary>The shape of a catalogue address: below the root, "/" separated, no "..", no drive.</summary>
        internal static bool IsCatalogueAddress(string address) =>
            address.Length > 0 && !address.StartsWith('/') && !address.Contains('\\') && !(address.Length >= 2 && address[1] == ':')
            && !address.Split('/').Any(s => s is ".." or "." or "");

        /// <summary>
        /// Carries the place to blame along with the address, so a problem found later can still
        /// name table, row and field. For an address put together from several columns, Field names
        /// the one that sets it apart.
        /// </summary>
        private readonly record struct Reference(string Source, uint Row, string Field, string Address);

        /// <summary>Every address a row names, with the first row that names it.</summary>
        private List<Reference> References()
        {
            // An address named by several rows stands here several times. CheckAddresses looks up
            // only the first, so the order of these loops decides which row a missing file is
            // blamed on.
            var refs = new List<Reference>();
            void Add<T>(uint id, string field, string? address)
            {
                // A blank field is no reference. The addresses put together below hold fixed text
                // and so are never blank: an empty rootDir gives "Appearence/x//Prefabs/...",
                // which fails the shape test by its empty part.
                if (!string.IsNullOrEmpty(address)) refs.Add(new Reference(Source<T>(), id, field, address));
            }
            foreach (tAudioRes r in Rows<tAudioRes>().Values) Add<tAudioRes>(r.id, "path", r.path);
            foreach (tEffectRes r in Rows<tEffectRes>().Values) Add<tEffectRes>(r.id, "path", r.path);
            foreach (tBehaviorTree r in Rows<tBehaviorTree>().Values) Add<tBehaviorTree>(r.id, "path", r.path);
            foreach (tSceneDynamicSource r in Rows<tSceneDynamicSource>().Values) Add<tSceneDynamicSource>(r.id, "path", r.path);
            foreach (tCopy r in Rows<tCopy>().Values) Add<tCopy>(r.id, "bgPath", r.bgPath);
            foreach (tZooPlane r in Rows<tZooPlane>().Values) Add<tZooPlane>(r.id, "panelRes", r.panelRes);
            // Of the tuning rows only row 8 holds an address. If it is missing, nothing is added
            // here, because CheckGlobals reports the row.
            if (Rows<tGlobal>().TryGetValue(8, out tGlobal? halo)) Add<tGlobal>(8, "strValue", halo.strValue);
            foreach (tAppearence r in Rows<tAppearence>().Values)
            {
                // rootDir serves twice, as folder and as start of the file name: resType "A",
                // rootDir "B" and skinId "2" give "Appearence/A/B/Prefabs/B_Skin_2.prefab".
                string folder = $"Appearence/{r.resType}/{r.rootDir}/";
                Add<tAppearence>(r.id, "rootDir", $"{folder}Prefabs/{r.rootDir}_Skeleton.prefab");
                Add<tAppearence>(r.id, "skinId", $"{folder}Prefabs/{r.rootDir}_Skin_{r.skinId}.prefab");
                Add<tAppearence>(r.id, "animCtrl_show", $"{folder}Animators/{r.rootDir}_{r.animCtrl_show}.controller");
                Add<tAppearence>(r.id, "animCtrl_fight", $"{folder}Animators/{r.rootDir}_{r.animCtrl_fight}.controller");
            }
            foreach (tScene r in Rows<tScene>().Values)
            {
                Add<tScene>(r.id, "sceneName", $"{r.scenePath}/{r.sceneName}{AssetCatalogue.SceneExtension}");
                // The baked files lie beside the scene and are wanted only when the row's flag is
                // set. CheckPlacements builds the same height map address, so a change of the name
                // must be made in both.
                if (r.loadHeightMap) Add<tScene>(r.id, "loadHeightMap", $"{r.scenePath}/{r.sceneName}_HeightMap.bytes");
                if (r.loadNavmesh) Add<tScene>(r.id, "loadNavmesh", $"{r.scenePath}/{r.sceneName}_Navmesh.bytes");
            }
            foreach (tGuideLogic r in Rows<tGuideLogic>().Values)
            {
                Add<tGuideLogic>(r.id, "navTexture", r.navTexture);
                // The field is an address only when bubbleTextImagePath is 1; with 0 it is a
                // sprite name and has no file of its own to look for.
                if (r.bubbleTextImagePath == 1) Add<tGuideLogic>(r.id, "bubbleTextImage", r.bubbleTextImage);
            }
            return refs;
        }

        /// <summary>
        /// Every address is shipped, or listed as pending by its maker. A pending entry that is shipped now, or that no
        /// row names, is a problem too: the list only shrinks, and never hides an address silently.
        /// </summary>
        private void CheckAddresses()
        {
            List<Reference> refs = References();
            // Holds the pending entries that cover some named address. The second loop reads it,
            // so the first must have gone through all references before.
            var used = new HashSet<(string Maker, string Address)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (Reference r in refs)
            {
                // Tested before the duplicate test, so each row with a misshapen address is
                // reported, not just the first.
                if (!IsCatalogueAddress(r.Address))
                {
                    Problems.Add($"{r.Source}: row {r.Row}, field \"{r.Field}\": \"{r.Address}\" is no catalogue address (no \"..\", no leading \"/\", no \"\\\\\", no drive)");
                    continue;
                }
                if (!seen.Add(r.Address)) continue;
                bool shipped = File.Exists(ShippedPath(r.Address));
                var covering = _set.Pending.Where(p => Covers(p.Address, r.Address)).ToList();
                // Marked before shipped addresses are left behind. Otherwise an entry whose file
                // has arrived would be reported as named by no row instead of as shipped.
                foreach (var p in covering) used.Add(p);
                if (shipped) continue;
                if (covering.Count == 0) Problems.Add($"{r.Source}: row {r.Row}, field \"{r.Field}\": \"{r.Address}\" is not shipped, and no maker lists it as pending in {SetPath}");
            }
            foreach ((string maker, string address) in _set.Pending)
            {
                if (!used.Contains((maker, address)))
                {
                    Problems.Add($"{SetPath}: the pending address \"{address}\" ({maker}) is named by no row: delete it");
                    continue;
                }
                // An entry stays as long as one address it covers is missing. A folder entry
                // covering two files, one of them built, is still waiting; when both exist it must
                // go.
                bool waiting = refs.Any(r => Covers(address, r.Address) && !File.Exists(ShippedPath(r.Address)));
                if (!waiting) Problems.Add($"{SetPath}: \"{address}\" ({maker}) is shipped now: delete it from \"pending\"");
            }
        }

        /// <summary>
        /// A pending entry ending in "/" stands for a whole folder: "Scenes/A/" covers
        /// "Scenes/A/x.bytes" but not "Scenes/AB/x.bytes". Without the slash the two must be equal,
        /// upper and lower case included.
        /// </summary>
        private static bool Covers(string pending, string address) =>
            pending.EndsWith('/') ? address.StartsWith(pending, StringComparison.Ordinal) : pending == address;

        /// <summary>Every text id a row names, and every id the screens look up, has its words.</summary>
        private void CheckTexts()
        {
            byte[]? bytes = ReadShipped(LanguageData.DefaultPath);
            if (bytes is null)
            {
                Problems.Add($"{LanguageStep.SourcePath}: the language table did not build, so no text id can be checked");
                return;
            }
            Dictionary<uint, LanguageData.tLanguage> texts = LanguageData.Parse(bytes);
            void Text<T>(uint row, string field, uint id, bool zeroIsNone = false)
            {
                // Without zeroIsNone an id of 0 is looked up like any other, so a required text
                // left at 0 is reported unless the table has a text 0.
                if (zeroIsNone && id == 0) return;
                if (!texts.ContainsKey(id)) Row<T>(row, field, $"the text {id} is not in {LanguageStep.SourcePath}");
            }
            foreach (uint id in FixedIds.Texts)
            {
                if (!texts.ContainsKey(id)) Problems.Add($"{LanguageStep.SourcePath}: the text {id}, which the game looks up, is missing");
            }
            foreach (tItem r in Rows<tItem>().Values)
            {
                Text<tItem>(r.id, "name", r.name);
                Text<tItem>(r.id, "desc", r.desc);
                // The quality's word is found by offset: quality 0 uses text 1201 and quality 2
                // uses 1203.
                Text<tItem>(r.id, "quality", 1201 + r.quality);
            }
            foreach (tSkinAuxiliary r in Rows<tSkinAuxiliary>().Values)
            {
                Text<tSkinAuxiliary>(r.id, "nameLangId", r.nameLangId);
                Text<tSkinAuxiliary>(r.id, "descLangId", r.descLangId);
            }
            foreach (tZooPlane r in Rows<tZooPlane>().Values)
            {
                Text<tZooPlane>(r.id, "nameId", r.nameId);
                // A null list gives no turns here; CheckZoo reports a list that is shorter than
                // the pen's levels.
                for (int i = 0; i < (r.levelDescs?.Length ?? 0); i++) Text<tZooPlane>(r.id, $"levelDescs[{i}]", r.levelDescs![i]);
            }
            foreach (tStore r in Rows<tStore>().Values)
            {
                Text<tStore>(r.id, "name", r.name);
                Text<tStore>(r.id, "desc", r.desc);
            }
            foreach (tSignIn r in Rows<tSignIn>().Values)
            {
                Text<tSignIn>(r.id, "name", r.name);
                // Only each seventh day (ids 7, 14, 21 and so on) must have a description; on the
                // other days 0 means none.
                Text<tSignIn>(r.id, "desc", r.desc, zeroIsNone: r.id % 7 != 0);
            }
            foreach (tGuideLogic r in Rows<tGuideLogic>().Values) Text<tGuideLogic>(r.id, "bubbleTextLanId", r.bubbleTextLanId, zeroIsNone: true);
            // Goes through the whole language table, so an empty text is reported even when no row
            // names it.
            foreach ((uint id, LanguageData.tLanguage row) in texts)
            {
                if (string.IsNullOrWhiteSpace(row.words)) Problems.Add($"{LanguageStep.SourcePath}: the text {id} is empty");
            }
        }

        /// <summary>Every path a look walks in its pen and every tour group's path is in the path data file.</summary>
        private void CheckPaths()
        {
            const string address = "Data/TweenPathData.bytes";
            byte[]? bytes = ReadShipped(address);
            if (bytes is null)
            {
                Problems.Add($"Data/TweenPaths: the path data {address} did not build, so no path id can be checked");
                return;
            }
            Dictionary<uint, TweenPathData> paths = TweenPath.ParsePathData(bytes, address);
            foreach (tSkinAuxiliary r in Rows<tSkinAuxiliary>().Values)
            {
                if (!paths.ContainsKey(r.tweenPathId)) Row<tSkinAuxiliary>(r.id, "tweenPathId", $"the path {r.tweenPathId} is not in {address}");
            }
            foreach (tGreetTourGroup r in Rows<tGreetTourGroup>().Values)
            {
                // Tests the ids alone; CheckZoo compares the number of paths with the number of
                // visitors.
                for (int i = 0; i < (r.tweenPaths?.Length ?? 0); i++)
                {
                    if (!paths.ContainsKey(r.tweenPaths![i])) Row<tGreetTourGroup>(r.id, $"tweenPaths[{i}]", $"the path {r.tweenPaths[i]} is not in {address}");
                }
            }
        }

        /// <summary>Birth points and item spots stand on legal ground of their arena's baked height map, once the arena ships one.</summary>
        private void CheckPlacements()
        {
            // Keeps one entry per scene, null included, so matches sharing an arena read and parse
            // its height map once, and a missing map is not looked for again.
            var maps = new Dictionary<uint, HeightMap?>();
            Dictionary<uint, tTransform> places = Rows<tTransform>();
            foreach (tPvpFight f in Rows<tPvpFight>().Values)
            {
                // A match whose arena or scene cannot be found is passed over, since CheckMatches
                // and CheckArenas report those broken references.
                if (!Rows<tCopy>().TryGetValue(f.copyId, out tCopy? copy) || !Rows<tScene>().TryGetValue(copy.sceneId, out tScene? scene)) continue;
                if (!maps.TryGetValue(scene.id, out HeightMap? map))
                {
                    byte[]? bytes = scene.loadHeightMap ? ReadShipped($"{scene.scenePath}/{scene.sceneName}_HeightMap.bytes") : null;
                    if (bytes is not null)
                    {
                        map = new HeightMap();
                        map.Load(bytes);
                    }
                    maps[scene.id] = map;
                }
                if (map is null) continue;
                void Legal(string field, uint[]? ids)
                {
                    for (int i = 0; i < (ids?.Length ?? 0); i++)
                    {
                        // 0 names no placement, and an id without a tTransform row is reported by
                        // CheckMatches, so only placements with a known position go on to the map.
                        if (ids![i] == 0 || !places.TryGetValue(ids[i], out tTransform? place)) continue;
                        if (!map.IsLegalArea(place.pos)) Row<tPvpFight>(f.id, $"{field}[{i}]", $"the placement {ids[i]} at {place.pos} is not legal ground of {scene.sceneName}'s height map");
                    }
                }
                Legal("enemyBrithPoints", f.enemyBrithPoints);
                Legal("sceneItemTrans", f.sceneItemTrans);
            }
        }
    }
}
