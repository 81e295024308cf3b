using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// Everything an animal ships, made from its recipe and the shared motions and controllers, as catalogue addresses
/// and bytes; nothing here touches the file system, so tests build animals in memory.
/// </summary>
/// <remarks>
/// Under "Appearence/{resType}/{rootDir}/": Prefabs/{rootDir}_Skeleton.prefab, and per skin
/// Prefabs/{rootDir}_Skin_{id}.prefab, Meshes/…_Skin_{id}.mesh, Materials/…_Skin_{id}.mat and
/// Textures/…_Skin_{id}.png; Animations/{rootDir}_{clip}.anim per clip; Animators/{rootDir}_{variant}.controller
/// per controller variant.
/// </remarks>
public static class CreatureBuild
{
    public static string SkeletonAddress(AnimalRecipe r) => $"{r.Folder}/Prefabs/{r.RootDir}_Skeleton.prefab";

    public static string SkinAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Prefabs/{r.RootDir}_Skin_{skin}.prefab";

    public static string MeshAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Meshes/{r.RootDir}_Skin_{skin}.mesh";

    public static string MaterialAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Materials/{r.RootDir}_Skin_{skin}.mat";

    public static string TextureAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Textures/{r.RootDir}_Skin_{skin}.png";

    public static string ClipAddress(AnimalRecipe r, string clip) => $"{r.Folder}/Animations/{r.RootDir}_{clip}.anim";

    public static string ControllerAddress(AnimalRecipe r, string variant) => $"{r.Folder}/Animators/{r.RootDir}_{variant}.controller";

    /// <summary>The addresses <see cref="Make"/> writes, without making anything.</summary>
    public static IEnumerable<string> Outputs(AnimalRecipe r, MotionLibrary motions, ControllerLibrary controllers)
    {
        yield return SkeletonAddress(r);
        foreach (SkinRecipe s in r.Skins)
        {
            yield return SkinAddress(r, s.Id);
            yield return MeshAddress(r, s.Id);
            yield return MaterialAddress(r, s.Id);
            yield return TextureAddress(r, s.Id);
        }
        foreach (ClipPlan c in motions.Clips) yield return ClipAddress(r, c.Name);
        foreach (ControllerVariant v in controllers.Variants) yield return ControllerAddress(r, v.Variant);
    }

    /// <summary>Builds every output; <paramref name="stamp"/> goes into the textures so a later build can tell they are current.</summary>
    /// <exception cref="RecipeException">A motion or controller does not fit the animal (a bone it lacks, a clip the motions lack).</exception>
    public static Dictionary<string, byte[]> Make(AnimalRecipe r, MotionLibrary motions, ControllerLibrary controllers, string? stamp)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var layout = new BodyLayout(r.Body);
        files[SkeletonAddress(r)] = CompactJson.Bytes(TemplateWriter.Skeleton(layout, $"{r.RootDir}_Skeleton", r.File, r.Attacks));

        // Skins that leave out or add extra parts have a body of their own; the others share one.
        var bodies = new Dictionary<string, (List<LoftGrid> Base, List<LoftGrid> Thin, List<LoftGrid> Fat)>(StringComparer.Ordinal);
        foreach (SkinRecipe skin in r.Skins)
        {
            ExtraPart[] extras = r.Extras.Where(x => !skin.Without.Contains(x.Name)).Concat(skin.Extras).ToArray();
            string key = string.Join("|", extras.Select(x => x.Name));
            if (!bodies.TryGetValue(key, out var body))
            {
                body = (Grids(layout, BodyShape.None, extras), Grids(layout, r.Thin, extras), Grids(layout, r.Fat, extras));
                bodies[key] = body;
            }
            var atlas = CoatAtlas.Layout(body.Base, skin.TextureSize);
            string name = $"{r.RootDir}_Skin_{skin.Id}";
            Mesh mesh = MeshAssembler.Assemble(name, layout.Skeleton, body.Base, body.Thin, body.Fat, atlas, part => skin.Colour(part.Colour!));
            files[MeshAddress(r, skin.Id)] = MeshFile.Write(mesh);
            byte[] rgba = new CoatPainter(skin, layout).Paint(body.Base, atlas);
            files[TextureAddress(r, skin.Id)] = ImageEncoder.Png(rgba, atlas.Size, atlas.Size, stamp);
            files[MaterialAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Material(name, TextureAddress(r, skin.Id), skin.Gloss));
            files[SkinAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Skin(layout.Skeleton, name, MeshAddress(r, skin.Id), MaterialAddress(r, skin.Id), r.File));
        }

        var clips = new Dictionary<string, (string, float, bool)>(StringComparer.Ordinal);
        foreach (ClipPlan plan in motions.Clips)
        {
            var clip = new ClipEvaluator(plan, layout, r.Motion, motions.File);
            JObject anim = ClipWriter.Write(clip, layout.Skeleton, $"{r.RootDir}_{plan.Name}", motions.SamplesPerSecond);
            files[ClipAddress(r, plan.Name)] = CompactJson.Bytes(anim);
            clips[plan.Name] = (ClipAddress(r, plan.Name), (float)anim["length"]!, clip.Loop);
        }
        foreach (ControllerVariant v in controllers.Variants)
        {
            files[ControllerAddress(r, v.Variant)] = CompactJson.Bytes(controllers.Write(v, $"{r.RootDir}_{v.Variant}", clips));
        }
        return files;
    }

    private static List<LoftGrid> Grids(BodyLayout layout, BodyShape shape, IEnumerable<ExtraPart> extras) =>
        BodyParts.Build(layout, shape, extras).Select(p => p.Build()).ToList();
}
