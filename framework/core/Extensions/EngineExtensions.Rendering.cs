using Engine;

namespace Tessara;

public static partial class EngineExtensions
{
    /// <summary>Copies shader, properties, hide flags and illumination flags from <paramref name="other"/>.</summary>
    public static void CopyFrom(this Material self, Material other)
    {
        self.shader = other.shader;
        self.CopyPropertiesFromMaterial(other);
        self.hideFlags = other.hideFlags;
        self.globalIlluminationFlags = other.globalIlluminationFlags;
    }

    /// <summary>Appends materials to the end of the renderer's own list, in order.</summary>
    public static void AppendMaterial(this Renderer renderer, Material[]? append)
    {
        if (append is null || append.Length == 0) return;
        Material[] own = renderer.materials;
        var grown = new Material[own.Length + append.Length];
        own.CopyTo(grown, 0);
        append.CopyTo(grown, own.Length);
        renderer.materials = grown;
    }

    public static void AppendMaterial(this Renderer renderer, Material? material)
    {
        if (material is null) return;
        AppendMaterial(renderer, new[] { material });
    }

    /// <summary>
    /// Removes the first of the renderer's own materials whose shader has the name, moving the last material into its
    /// place. Fails, leaving the list as it was, when no material uses that shader.
    /// </summary>
    public static void RemoveMaterial(this Renderer renderer, string? shaderName)
    {
        if (string.IsNullOrEmpty(shaderName)) return;
        Material[] own = renderer.materials;
        int found = Array.FindIndex(own, m => m.shader?.name == shaderName);
        if (found < 0) throw new InvalidOperationException($"no material of '{renderer.name}' uses the shader '{shaderName}'");
        own[found] = own[^1];
        Array.Resize(ref own, own.Length - 1);
        renderer.materials = own;
    }

    /// <summary>Applies a quality level to each material; no quality changes anything yet.</summary>
    public static void RefreshMaterialQuality(this Renderer renderer, MatQuality quality, bool shared)
    {
        foreach (Material m in shared ? renderer.sharedMaterials : renderer.materials) RefreshMaterialProperty(m, quality);
    }

    public static void RefreshMaterialProperty(Material mat, MatQuality quality)
    {
    }

    /// <summary>Adds a mesh renderer and filter that draw what the skinned renderer draws, unskinned.</summary>
    public static MeshRenderer MakeInstanceRendererBySkin(this GameObject go, SkinnedMeshRenderer src)
    {
        MeshRenderer mr = go.AddComponent<MeshRenderer>();
        MeshFilter mf = go.AddComponent<MeshFilter>();
        mr.sharedMaterial = src.sharedMaterial;
        mr.receiveShadows = src.receiveShadows;
        mr.shadowCastingMode = src.shadowCastingMode;
        mf.sharedMesh = src.sharedMesh;
        return mr;
    }

    /// <summary>Renders the camera once; with <paramref name="shieldRenderCanvases"/> the UI canvases do not rebuild for that render.</summary>
    public static void Render(this Camera camera, bool shieldRenderCanvases)
    {
        if (!shieldRenderCanvases)
        {
            camera.Render();
            return;
        }
        using (Camera.HoldBackBeforeRender())
        {
            camera.Render();
        }
    }

    /// <summary>A temporary texture of the source's size holding the source drawn through the shared material of the shader.</summary>
    public static RenderTexture RenderWithShader(this Texture2D renderTexture, string shaderName, int pass)
    {
        RenderTexture temp = RenderTexture.GetTemporary(renderTexture.width, renderTexture.height, 24, RenderTextureFormat.ARGB32);
        temp.depth = 0;
        Graphics.Blit(renderTexture, temp, ShareMaterials.Get(shaderName), pass);
        return temp;
    }

    /// <summary>A readable copy of the render texture; the render texture stays the active target.</summary>
    public static Texture2D ToTexture2D(this RenderTexture renderTexture)
    {
        var tex = new Texture2D(renderTexture.width, renderTexture.height) { IsRuntime = true };
        RenderTexture.active = renderTexture;
        Buffer.BlockCopy(renderTexture.Pixels, 0, tex.Pixels, 0, tex.Pixels.Length);
        tex.Apply();
        return tex;
    }

    /// <summary>Sets or clears one layer bit of the camera's culling mask.</summary>
    public static void Culling(this Camera cam, int layer, bool mask)
    {
        int bit = 1 << (layer % 32);
        cam.cullingMask = mask ? cam.cullingMask | bit : cam.cullingMask & ~bit;
    }

    /// <summary>Points on a circle around the transform, every <paramref name="setp"/> degrees from its forward axis, 0 to 360 inclusive.</summary>
    public static void GetEdgePointInRound(this Transform transform, float radius, List<Vector3> result, int setp, bool drawLine)
    {
        if (setp <= 0) throw new ArgumentOutOfRangeException(nameof(setp), "the step is a positive number of degrees");
        Vector3 centre = transform.position;
        Vector3 forward = transform.forward;
        for (int angle = 0; angle <= 360; angle += setp)
        {
            Vector3 p = centre + Quaternion.AngleAxis(angle, Vector3.up) * forward * radius;
            result.Add(p);
            if (drawLine) DebugDraw.DrawLine(centre, p, Color.white);
        }
    }

    /// <summary>A mesh of the vertices as a triangle fan around vertex 0.</summary>
    public static Mesh CreateMesh(List<Vector3> vertices)
    {
        if (vertices.Count < 2) throw new ArgumentException("a fan needs at least two vertices", nameof(vertices));
        var tris = new int[3 * (vertices.Count - 2)];
        for (int i = 2, k = 0; i < vertices.Count; i++)
        {
            tris[k++] = 0;
            tris[k++] = i - 1;
            tris[k++] = i;
        }
        var mesh = new Mesh { vertices = vertices.ToArray() };
        mesh.triangles = tris;
        return mesh;
    }

    public static Vector3 ConvertToVector3(this float[] values) => new(values[0], values[1], values[2]);

    public static Vector3 ConvertToVector3(this double[] values) => new((float)values[0], (float)values[1], (float)values[2]);
}

/// <summary>Material quality levels of world objects.</summary>
public enum MatQuality
{
    LOW = 0,
    MID = 1,
    HI = 2,
}
