/*
 * Checks what a world object's render controller does with a skin: binding its bones to the
 * skeleton by path, appending extra materials, replacing unsupported shaders and letting go of
 * everything on disposal. Most tests load an Appearence and inspect RenderCtl and its smr, and
 * they use LoaderMgr's asset records to see which materials were requested and are still
 * referenced. Two tests need no load and work directly on components: the bone document, and the
 * colour and UV components that write property blocks.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class RenderControllerTests : WorldObjectTest
{
    [Fact]
    public void A_bone_path_the_skeleton_lacks_stays_unbound_with_a_warning_and_the_other_bones_are_bound()
    {
        const string skin = "Appearence/Test/Prefabs/Tail_Skin.prefab";
        // Hips/Tail is the path the skeleton lacks. It sits between two valid ones, so the test
        // can see that binding goes on after the miss.
        WorldObjectFixtures.WriteSkin(Root, skin, new[] { "Hips", "Hips/Tail", "Hips/Spine" });
        Appearence ap = CreateLoaded(Params(skin: skin));
        Transform skeleton = ap.SkeletonRoot!.transform;
        SkinnedMeshRenderer smr = ap.RenderCtl!.smr!;
        // The missing bone keeps its place as null. Vertex weights refer to bones by index, so
        // dropping the entry would shift Hips/Spine from 2 to 1 and tie vertices to the wrong
        // bone.
        Assert.Equal(new[] { skeleton.Find("Hips"), null, skeleton.Find("Hips/Spine") }, smr.bones);
        Assert.Same(skeleton.Find("Hips"), smr.rootBone);
        Assert.Contains(Log.Warnings, w => w.Contains("Tail_Skin.prefab", StringComparison.Ordinal) && w.Contains("\"Hips/Tail\"", StringComparison.Ordinal));
        // A missing bone is a warning only and must not count as an error.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_skin_follows_its_bones_once_bound()
    {
        Appearence ap = CreateLoaded(Params());
        SkinnedMeshRenderer smr = ap.RenderCtl!.smr!;
        Bounds before = smr.bounds;
        ap.SkeletonRoot!.transform.Find("Hips")!.localPosition += new Vector3(0, 3, 0);
        Assert.Equal(before.center, smr.bounds.center);
        Assert.Equal(ap.Center, smr.bounds.center);
    }

    [Fact]
    public void Of_three_extra_materials_a_failing_second_stops_the_third_while_the_first_is_appended_and_the_step_succeeds()
    {
        AppearenceLoadParams p = Params();
        // The materials load one after another in this order, so the missing one decides whether
        // Shadow is ever asked for.
        p.appendMaterials = new[] { WorldObjectFixtures.Outline, "Appearence/Test/Materials/Missing.mat", WorldObjectFixtures.Shadow };
        Appearence ap = CreateLoaded(p);
        Material[] drawn = ap.RenderCtl!.smr!.materials;
        // The one material drawn is the appended Outline.
        Assert.Single(drawn);
        Assert.Equal("R/Outline", drawn[0].shader.name);
        // No asset record means that Shadow was never requested, which is stronger than its not
        // being drawn.
        Assert.Null(LoaderMgr.GetAssetInfo(WorldObjectFixtures.Shadow));
        // 65536 is the same code as 0x10000, here written in decimal. CreateLoaded still
        // completes, as a failed extra material does not fail the object.
        Assert.Contains("Material Appearence/Test/Materials/Missing.mat Load Faild 65536", Log.Errors);
    }

    [Fact]
    public void An_object_ended_while_its_extra_materials_load_gives_their_references_back_and_loads_no_more()
    {
        AppearenceLoadParams p = Params();
        p.appendMaterials = new[] { WorldObjectFixtures.Outline, WorldObjectFixtures.Shadow };
        var heard = new List<int>();
        p.onFinishCallback = heard.Add;
        Appearence ap = Appearence.Create(p);
        // Waiting for the first reference places the destruction between the first material's
        // arrival and the end of the load.
        Host.RunUntil(() => LoaderMgr.GetAssetInfo(WorldObjectFixtures.Outline)?.reference > 0, 200, "the first extra material has loaded");
        ap.Destory();
        // The loads already started finish and give their references back; later frames load nothing more.
        Host.RunUntil(() => heard.Count > 0 && (LoaderMgr.GetAssetInfo(WorldObjectFixtures.Outline)?.reference ?? 0u) == 0u, 600, "the cancel is reported and the first material's reference comes back");
        // The extra frames give a wrongly continued load time to show itself before the counts are
        // read.
        Host.RunFrames(30);
        // The callback must fire exactly once, with the cancel code and no later success.
        Assert.Equal(new[] { (int)LocalCode.CANCELED }, heard);
        // An asset without a record counts as zero references, so it does not matter whether the
        // loader has dropped it or keeps it unreferenced.
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(WorldObjectFixtures.Outline)?.reference ?? 0u);
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(WorldObjectFixtures.Shadow)?.reference ?? 0u);
    }

    [Fact]
    public void A_material_whose_shader_the_platform_lacks_gets_the_shader_found_by_its_name_and_a_supported_one_keeps_its_own()
    {
        Material? unsupported = null, supported = null;
        // Loading the materials first gives the test the very instances the object will use later,
        // so a shader changed here is the one the render controller meets.
        LoaderMgr.LoadAsync(WorldObjectFixtures.Shadow, LoaderMgr.Channel.Appearence, LoaderMgr.Priority.HERO, (_, a) => unsupported = a as Material);
        LoaderMgr.LoadAsync(WorldObjectFixtures.Outline, LoaderMgr.Channel.Appearence, LoaderMgr.Priority.HERO, (_, a) => supported = a as Material);
        Host.RunUntil(() => unsupported is not null && supported is not null, 100, "the materials load");
        // This shader shares its name with the one Shader.Find returns but is another instance, so
        // the Same check below can pass only if the shader was replaced.
        unsupported!.shader = new Shader("Standard", isSupported: false);
        Shader own = supported!.shader;

        AppearenceLoadParams p = Params();
        p.appendMaterials = new[] { WorldObjectFixtures.Shadow, WorldObjectFixtures.Outline };
        CreateLoaded(p);
        Assert.Same(Shader.Find("Standard"), unsupported.shader);
        Assert.True(unsupported.shader.isSupported);
        // A supported shader must stay the same instance and not be looked up again by name.
        Assert.Same(own, supported.shader);
    }

    [Fact]
    public void A_bone_document_that_is_not_a_json_object_fails_the_skin_with_an_error()
    {
        const string skin = "Appearence/Test/Prefabs/Bad_Skin.prefab";
        // The text is valid JSON but an array, so parsing works and it is the demand for an object
        // that fails.
        Root.Write(skin, """
            { "name": "Bad", "components": [ { "class": "SerializeBehaviour", "json": "[1, 2]" } ],
              "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "BoxSkinMesh" } ] } ] }
            """);
        Appearence ap = CreateLoaded(Params(skin: skin), out int code);
        Assert.Equal((int)LocalCode.ASSET_FAULT, code);
        Assert.True(Log.Errors.Any(e => e.Contains("Bad_Skin.prefab", StringComparison.Ordinal) && e.Contains("not a JSON object", StringComparison.Ordinal)), string.Join("\n", Log.Errors));
        // A failed skin must not leave a half-built root on the controller.
        Assert.Null(ap.RenderCtl!.SkinRoot);
    }

    [Fact]
    public void The_bone_document_reads_back_as_the_json_it_was_authored_with()
    {
        var go = new GameObject("Doc");
        SerializeBehaviour doc = go.AddComponent<SerializeBehaviour>();
        // The setter parses the text and the getter writes it out again. The sample has no spaces
        // and must come back with its keys in the same order for the strings to match.
        doc.json = """{"rootBone":"Hips","bones":["Hips","Hips/Spine"]}""";
        Assert.Equal("""{"rootBone":"Hips","bones":["Hips","Hips/Spine"]}""", doc.json);
        doc.json = "";
        Assert.Empty(doc.contents);
        // Bad text throws at the assignment itself, not at a later read.
        Assert.Throws<FormatException>(() => doc.json = "nope");
    }

    [Fact]
    public void A_disposed_render_controller_takes_its_skin_with_it()
    {
        Appearence ap = CreateLoaded(Params());
        RenderController render = ap.RenderCtl!;
        // The skin is held here because the controller gives up its own references when disposed.
        GameObject skin = render.SkinRoot!;
        ap.ResetPeripheralController();
        Pass();
        Assert.False(EngineObject.Alive(skin));
        Assert.Null(render.smr);
        Assert.Null(render.Appearence);
        // On a disposed controller the assignment is accepted without an exception but has no
        // effect, so it still reads false.
        render.Visible = true;
        Assert.False(render.Visible);
    }

    [Fact]
    public void An_instance_colour_applies_once_its_object_has_a_renderer_and_a_uv_transformer_at_wake_and_enable()
    {
        var go = new GameObject("Tinted");
        InstanceColor tint = go.AddComponent<InstanceColor>();
        tint.Color = Color.red;
        // There is no renderer yet, so this call finds nothing to colour and must not throw. The
        // colour stays stored in the component.
        tint.SetColor();
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        // Adding a renderer does not apply the colour by itself; the component has to be enabled
        // again.
        Assert.False(r.HasPropertyBlock());
        tint.enabled = false;
        tint.enabled = true;
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(Color.red, block.GetColor("_AlbedoColor"));

        var uvObject = new GameObject("Scrolled");
        MeshRenderer ur = uvObject.AddComponent<MeshRenderer>();
        // The object is inactive while the fields are set, so waking and enabling happen only at
        // SetActive(true) and pick up the values given here.
        uvObject.SetActive(false);
        UVTransformer uv = uvObject.AddComponent<UVTransformer>();
        uv.uBias = 0.25f;
        uv.vScale = 2f;
        uvObject.SetActive(true);
        ur.GetPropertyBlock(block);
        // The untouched fields show their defaults, a bias of 0 and a scale of 1.
        Assert.Equal((0.25f, 0f, 1f, 2f), (block.GetFloat("_ubias"), block.GetFloat("_vbias"), block.GetFloat("_uscale"), block.GetFloat("_vscale")));
        // A change on an enabled component is not pushed to the renderer. The block still reads 0
        // until the component is switched off and on, and then reads 0.5.
        uv.vBias = 0.5f;
        ur.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat("_vbias"));
        uv.enabled = false;
        uv.enabled = true;
        ur.GetPropertyBlock(block);
        Assert.Equal(0.5f, block.GetFloat("_vbias"));
    }
}
