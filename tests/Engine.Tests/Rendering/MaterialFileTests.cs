/*
 * Checks how JSON material files become Material objects through the asset catalogue, which errors
 * faulty ones give, and how scene files refer to them. Each test first writes its files into the
 * temporary catalogue held in _files, then loads them by address and waits until the load is done
 * before reading the result. Outcomes are read from the handle's status and error text, and the
 * load has to come after the writing, because the address names the file just written.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class MaterialFileTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        // The base class is disposed first, so the temporary files outlast whatever it tears down.
        base.Dispose();
        _files.Dispose();
    }

    private static AssetHandle Load(string address) =>
        AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(Material));

    [Fact]
    public void A_material_file_gives_its_shader_colour_queue_and_typed_properties()
    {
        _files.Write("Scenes/Tex/Grass.png", TestFiles.Png(2, 2, 0, 200, 0));
        _files.Write("Scenes/M/Grass.mat", """
            { "shader": "R/FlatColor", "color": [0.2, 0.6, 0.2, 1], "renderQueue": 2100,
              "properties": { "_AlbedoColor": [1, 0.5, 0.25], "_Glossiness": 0.2, "_Cull": 0, "_ZWrite": true,
                              "_Offset": [1, 2], "_RimColor": "#FF000080", "_MainTex": "Scenes/Tex/Grass.png" } }
            """);
        AssetHandle h = Load("Scenes/M/Grass.mat");
        var m = (Material)h.WaitForCompletion()!;
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        Assert.Equal("Grass", m.name);
        Assert.Equal("R/FlatColor", m.shader.name);
        Assert.Equal(2100, m.renderQueue);
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f, 1f), m.color);
        // The file gives three numbers for this colour, so alpha is filled in as 1.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), m.GetColor("_AlbedoColor"));
        Assert.Equal(0.2f, m.GetFloat("_Glossiness"));
        Assert.Equal(0, m.GetInt("_Cull"));
        // A JSON true is stored as the number 1 and read back as a float.
        Assert.Equal(1f, m.GetFloat("_ZWrite"));
        // Two numbers are enough for a vector; z and w are filled with 0.
        Assert.Equal(new Vector4(1, 2, 0, 0), m.GetVector("_Offset"));
        // The fourth hex pair is alpha: 80 is 128, so 128 / 255, about 0.502, compared to four
        // decimals.
        Assert.Equal(128f / 255f, m.GetColor("_RimColor").a, 4);
        Texture2D tex = m.mainTexture!;
        Assert.Equal(2, tex.width);
        h.Release();
        // The texture was loaded only because the material names it, so releasing the material's
        // one handle has to destroy it too.
        AssertThat("the texture goes with the material", !EngineObject.Alive(tex));
    }

    [Fact]
    public void Materials_of_one_shader_name_share_the_shader_and_a_built_in_name_is_the_built_in_shader()
    {
        _files.Write("M/A.mat", """{ "shader": "R/Character" }""");
        _files.Write("M/B.mat", """{ "shader": "R/Character" }""");
        _files.Write("M/C.mat", """{ "shader": "Unlit/Transparent" }""");
        var a = (Material)Load("M/A.mat").WaitForCompletion()!;
        var b = (Material)Load("M/B.mat").WaitForCompletion()!;
        var c = (Material)Load("M/C.mat").WaitForCompletion()!;
        Assert.Same(a.shader, b.shader);
        Assert.Same(Shader.Find("Unlit/Transparent"), c.shader);
        // Neither file sets a renderQueue, so the queue comes from the shader: geometry for the
        // first, transparent for the built-in one.
        Assert.Equal(Shader.GeometryQueue, RenderList.QueueOf(a));
        Assert.Equal(Shader.TransparentQueue, RenderList.QueueOf(c));
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the error it must give. For example, [1, 1] has
    /// two numbers where a colour needs three or four, and 2.5 is not a whole queue number.
    /// </summary>
    [Theory]
    [InlineData("{ \"shader\": ", "not valid JSON")]
    [InlineData("{ \"color\": [1, 1, 1] }", "names its \"shader\"")]
    [InlineData("{ \"shader\": \"R/FlatColor\", \"colour\": [1, 1, 1] }", "unknown setting 'colour'")]
    [InlineData("{ \"shader\": \"R/FlatColor\", \"color\": [1, 1] }", "'color' needs 3 to 4 numbers")]
    [InlineData("{ \"shader\": \"R/FlatColor\", \"renderQueue\": 2.5 }", "renderQueue")]
    [InlineData("{ \"shader\": \"R/FlatColor\", \"properties\": { \"_MainTex\": \"Nope/missing.png\" } }", "texture 'Nope/missing.png'")]
    [InlineData("{ \"shader\": \"R/FlatColor\", \"properties\": { \"_Tint\": {} } }", "property '_Tint'")]
    public void A_bad_material_file_fails_with_an_error_naming_the_file_and_the_fault(string json, string fault)
    {
        _files.Write("Scenes/M/Bad.mat", json);
        AssetHandle h = Load("Scenes/M/Bad.mat");
        // A bad file does not throw out of the wait; the failure is read from the handle
        // afterwards.
        h.WaitForCompletion();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("Scenes/M/Bad.mat", h.Error);
        Assert.Contains(fault, h.Error);
    }

    [Fact]
    public void A_scene_names_its_renderers_materials_by_address_and_they_share_one_loaded_material()
    {
        _files.Write("M/Stone.mat", """{ "shader": "R/FlatColor", "color": "#808080" }""");
        _files.Write("Scenes/S/Rocks.scene", """
            { "roots": [
              { "name": "A", "components": [ { "class": "PrimitiveMesh" }, { "class": "MeshRenderer", "sharedMaterials": ["M/Stone.mat"] } ] },
              { "name": "B", "components": [ { "class": "PrimitiveMesh" }, { "class": "MeshRenderer", "sharedMaterial": "M/Stone.mat" } ] } ] }
            """);
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Rocks");
        Host.RunUntil(() => h.IsDone, 10, "the scene loads");
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        // Rocks.scene names the material once in a "sharedMaterials" list and once as a single
        // "sharedMaterial"; both forms must lead to the same object.
        Material a = GameObject.Find("A")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(a, GameObject.Find("B")!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f, 1f), a.color);
    }
}
