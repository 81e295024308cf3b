/*
 * Checks that template values decoded while the file is read end up in a component just as values
 * read at build time would. LoadAhead writes a template into the temporary catalogue, loads it and
 * hands back the Prefab, whose objects carry the prepared values; Instantiator then builds from
 * them. The main test reads the same field a second time through ValueReader and compares the two
 * with Member and AssertSame. The others cover bad values, which must fail at the build and not at
 * the load, placements, and geometry that instances must not share.
 */
using System.Collections;
using System.Reflection;
using TestSupport;

namespace Engine.Tests.Assets;

/// <summary>A component with a field or property of every kind a template writes.</summary>
public sealed class FieldKinds : Behaviour
{
    public int Count;
    public float Speed;
    public double Weight;
    public long Big;
    public byte Small;
    public bool On;
    public string Label = "";
    public CameraClearFlags Flags = CameraClearFlags.Skybox;
    public Vector2 Flat;
    public Vector3 Place;
    public Vector4 Four;
    public Quaternion Turn = Quaternion.identity;
    public Rect Area;
    public Color Tint = Color.white;
    public Color32 Tint32;
    /// <summary>
    /// Starts at 1 so that a null set by the template can be told from a field left untouched.
    /// </summary>
    public float? Maybe = 1f;
    public List<Vector3> Points = new();
    public AnimationCurve? Curve;
    public Sprite? Icon;
    public TextAsset? Notes;
    /// <summary>
    /// Private, so Member needs the NonPublic flag to read it. The -1 shows when nothing was set.
    /// </summary>
    [SerializeField] private int _hidden = -1;

    public int Hidden => _hidden;

    /// <summary>A property, set through its setter.</summary>
    public float Scale { get; set; }
}

/// <summary>
/// Template fields are made ready on the import worker while the file is read: plain values decoded, assets kept by
/// address, the rest left to the build. An instance built from them is the one the fields read one by one would give.
/// </summary>
public class PreparedFieldsTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>Loads the template as a game does (read ahead on the worker, completed at the frame's edge).</summary>
    private Prefab LoadAhead(string address, string json)
    {
        // A single frame has to finish the load, as nothing here blocks on the handle. A failed
        // load stops the test with the handle's error as the message.
        _files.Write(address, json);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(Prefab));
        Host.RunFrame();
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        return (Prefab)h.Result!;
    }

    /// <summary>
    /// The value goes in as raw JSON, so text brings its own quotes. With $$, doubled braces mark
    /// the insertions and single ones stay JSON: "Count" and "7" give a component with "Count": 7.
    /// </summary>
    private static string OneField(string field, string value) =>
        $$"""{ "name": "K", "components": [ { "type": "Engine.Tests.Assets.FieldKinds", "{{field}}": {{value}} } ] }""";

    /// <summary>
    /// The third argument is the Kind the prepared entry must have: Value for plain data, Read for
    /// the list and the curve, Asset for the sprite. 9007199254740993 is 2^53 + 1, which a double
    /// rounds to 9007199254740992, so a reading that went through a double would differ from one
    /// that did not.
    /// </summary>
    [Theory]
    [InlineData("Count", "7", "Value")]
    [InlineData("Count", "-3.0", "Value")]
    [InlineData("Speed", "2.5", "Value")]
    [InlineData("Weight", "1e-3", "Value")]
    [InlineData("Big", "9007199254740993", "Value")]
    [InlineData("Small", "255", "Value")]
    [InlineData("On", "true", "Value")]
    [InlineData("Label", "\"兔子\"", "Value")]
    [InlineData("Flags", "\"SolidColor\"", "Value")]
    [InlineData("Flags", "2", "Value")]
    [InlineData("Flat", "[1, -2]", "Value")]
    [InlineData("Place", "[1, 2]", "Value")]
    [InlineData("Place", "[0.1, 0.2, 0.3]", "Value")]
    [InlineData("Four", "[1, 2, 3, 4]", "Value")]
    [InlineData("Turn", "[10, 90, -30]", "Value")]
    [InlineData("Area", "[0, 1, 20, 30]", "Value")]
    [InlineData("Tint", "\"#FF000080\"", "Value")]
    [InlineData("Tint", "\"#336699\"", "Value")]
    [InlineData("Tint", "[0.2, 0.4, 0.6]", "Value")]
    [InlineData("Tint32", "\"#10203040\"", "Value")]
    [InlineData("Maybe", "null", "Value")]
    [InlineData("Maybe", "0.25", "Value")]
    [InlineData("_hidden", "12", "Value")]
    [InlineData("Scale", "3", "Value")]
    [InlineData("Points", "[[0, 0, 0], [1, 2, 3]]", "Read")]
    [InlineData("Curve", "[[0, 1], [1, 0]]", "Read")]
    [InlineData("Icon", "\"UI/i.png\"", "Asset")]
    public void A_field_prepared_ahead_sets_what_reading_it_at_the_build_sets(string field, string value, string kind)
    {
        // Only the Icon case names this file, and it has to be there before the load.
        _files.Write("UI/i.png", TestFiles.Png(2, 2, 1, 2, 3));
        Prefab p = LoadAhead("UI/K.prefab", OneField(field, value));
        TemplateComponent source = Assert.Single(p.Root.Components);
        PreparedFields ready = Assert.IsType<PreparedFields>(source.Values);
        // The component has one field besides its type, so one entry is expected: "type" itself
        // must not show up as a field.
        Assert.Equal(kind, Assert.Single(ready.Fields.ToArray()).Kind.ToString());

        FieldKinds prepared = Instantiator.Instantiate(p, null).GetComponent<FieldKinds>()!;
        // The same field read from the file's value at the build, as the template reader always did.
        FieldKinds direct = new GameObject("direct").AddComponent<FieldKinds>();
        // The direct read takes its own hold on assets, apart from the template's, so it has to be
        // released here as well.
        var assets = new TemplateAssets(AssetCatalogue.Current, "UI/K.prefab");
        new ValueReader("UI/K.prefab", direct.gameObject, assets).Assign(direct, field, source.Fields[field]!);

        AssertSame(Member(direct, field), Member(prepared, field));
        // Released only after the comparison, because in the Icon case the expected sprite was
        // obtained through it.
        assets.ReleaseAll();
    }

    /// <summary>
    /// Looks for a field first, then for a property. Scale has no field of that name and is found
    /// as a property. A field holding null, as Maybe can, also falls through, but no property
    /// shares its name, so the result is still null.
    /// </summary>
    private static object? Member(FieldKinds c, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return typeof(FieldKinds).GetField(name, flags)?.GetValue(c) ?? typeof(FieldKinds).GetProperty(name, flags)?.GetValue(c);
    }

    /// <summary>
    /// Chooses the comparison by the expected value's type: curves by their keys, lists element by
    /// element. Text is an IEnumerable too, but is kept out of that case and compared whole, as are
    /// null and plain values.
    /// </summary>
    private static void AssertSame(object? expected, object? actual)
    {
        switch (expected)
        {
            case AnimationCurve curve:
                Assert.Equal(curve.keys, Assert.IsType<AnimationCurve>(actual).keys);
                break;
            case IEnumerable list and not string:
                Assert.Equal(list.Cast<object>(), Assert.IsAssignableFrom<IEnumerable>(actual).Cast<object>());
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    /// <summary>
    /// These values must not fail the load, which LoadAhead asserts; the fault comes out when the
    /// tree is built. 300, for one, is past the 255 a byte can hold.
    /// </summary>
    [Theory]
    [InlineData("\"Count\": \"seven\"", "expected a number for Int32")]
    [InlineData("\"Tint\": \"#GG0000\"", "a colour text is #RRGGBB or #RRGGBBAA")]
    [InlineData("\"Place\": [1]", "expected 2 to 3 numbers")]
    [InlineData("\"Small\": 300", "not a valid Byte")]
    [InlineData("\"On\": 1", "expected true or false")]
    [InlineData("\"Flags\": \"Sky\"", "is not one of")]
    [InlineData("\"Nope\": 1", "has no settable field 'Nope'")]
    public void A_bad_value_read_ahead_still_fails_the_build_naming_the_file_and_the_line(string field, string expected)
    {
        Prefab p = LoadAhead("UI/Bad.prefab", "{ \"components\": [ { \"type\": \"Engine.Tests.Assets.FieldKinds\",\n \"Label\": \"fine\",\n " + field + " } ] }");
        // Prepared values exist even though one is bad, so the build below starts from them.
        Assert.NotNull(p.Root.Components[0].Values);

        var e = Assert.Throws<TemplateException>(() => Instantiator.Instantiate(p, null));
        Assert.Contains("UI/Bad.prefab(3)", e.Message);
        Assert.Contains(expected, e.Message);
        AssertThat("a failed build leaves nothing in the scene", !World.ActiveScene.GetRootGameObjects().Any(g => g.name is "~building" or "GameObject"));
    }

    [Fact]
    public void Transforms_and_rectangles_read_ahead_place_every_instance_as_authored()
    {
        Prefab p = LoadAhead("UI/Placed.prefab", """
            { "name": "Root", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "children": [ { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.5], "pivot": [0.5, 1], "sizeDelta": [-20, 40] } } ] }
            """);
        Assert.NotNull(p.Root.PreparedTransform);
        Assert.NotNull(p.Root.Children[0].PreparedRect);

        // Builds twice from the same prepared values, so a first instance that used up or changed
        // them would show in the second.
        for (int i = 0; i < 2; i++)
        {
            GameObject made = Instantiator.Instantiate(p, null);
            Assert.Equal((new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 2)), (made.transform.localPosition, made.transform.localRotation, made.transform.localScale));
            // The cast also checks that an object with a "rect" got a RectTransform.
            var panel = (RectTransform)made.transform.Find("Panel")!;
            Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 1), new Vector2(-20, 40)), (panel.anchorMin, panel.anchorMax, panel.pivot, panel.sizeDelta));
        }
    }

    [Fact]
    public void Instances_of_a_template_get_meshes_of_their_own_and_a_scene_keeps_the_geometry_built_ahead()
    {
        const string shape = "{ \"name\": \"Rock\", \"components\": [ { \"class\": \"PrimitiveMesh\", \"shape\": \"Sphere\", \"radius\": 0.7, \"colorJitter\": 0.1, \"seed\": 3 } ] }";
        Prefab p = LoadAhead("Props/Rock.prefab", shape);
        Mesh a = Instantiator.Instantiate(p, null).GetComponent<MeshFilter>()!.sharedMesh!;
        Mesh b = Instantiator.Instantiate(p, null).GetComponent<MeshFilter>()!.sharedMesh!;
        AssertThat("two instances never share arrays", !ReferenceEquals(a.vertices, b.vertices) && !ReferenceEquals(a.colors32, b.colors32) && !ReferenceEquals(a.triangles, b.triangles));
        // Both meshes come from the same shape and seed and start equal, so the next check passes
        // only if this write reached a's array and not b's.
        a.vertices[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(a.vertices[0], b.vertices[0]);

        _files.Write("Scenes/Yard/Yard.scene", "{ \"roots\": [ " + shape + " ] }");
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        PrimitiveMesh rock = h.Scene!.GetRootGameObjects().Single(g => g.name == "Rock").GetComponent<PrimitiveMesh>()!;
        // One build in total: waking must take over the geometry made while the file was read
        // instead of making it again.
        Assert.Equal(1, rock.BuildCount);
        // Compared with b, since a's first vertex was overwritten above.
        Assert.Equal(b.vertices, rock.mesh!.vertices);
        Assert.Equal(b.colors32, rock.mesh.colors32);
    }
}
