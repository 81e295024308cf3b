namespace Engine;

/// <summary>
/// One draw of the render list: a renderer's mesh with one of its materials, where it is, and the shader values it
/// draws with after its property overrides have had their say.
/// </summary>
public struct RenderItem
{
    /// <summary>The renderer the item comes from.</summary>
    public Renderer Renderer;

    /// <summary>The mesh drawn.</summary>
    public Mesh Mesh;

    /// <summary>The material drawn with (shared unless the renderer made its own copies).</summary>
    public Material Material;

    /// <summary>Which of the renderer's materials this is.</summary>
    public int MaterialIndex;

    /// <summary>The renderer's property overrides, or null.</summary>
    public MaterialPropertyBlock? PropertyBlock;

    /// <summary>The renderer's object space to world space.</summary>
    public Matrix4x4 LocalToWorld;

    /// <summary>The material's queue, or its shader's; from <see cref="Shader.TransparentQueue"/> up it is blended.</summary>
    public int Queue;

    /// <summary>How far in front of the camera the mesh's centre lies, along the camera's forward axis.</summary>
    public float Depth;

    /// <summary>"_AlbedoColor" or "_Color": the overrides' first, then the material's; white without either.</summary>
    public Color Albedo;

    /// <summary>The texture transform: x = "_uscale", y = "_vscale", z = "_ubias", w = "_vbias" (uv · scale + bias).</summary>
    public Vector4 UvScaleBias;

    /// <summary>"_MainTex": the overrides' first, then the material's; null draws untextured.</summary>
    public Texture2D? MainTexture;

    /// <summary>"_Glossiness", 0 (matte) to 1 (shiny).</summary>
    public float Glossiness;

    /// <summary>Drawn blended, after the opaque items and without writing depth.</summary>
    public readonly bool IsTransparent => Queue >= Shader.TransparentQueue;
}

/// <summary>One camera's share of the render list: its items are <see cref="Start"/> to Start + <see cref="Count"/>.</summary>
public readonly struct CameraPass
{
    /// <summary>A camera and its range of items.</summary>
    public CameraPass(Camera camera, int start, int count)
    {
        Camera = camera;
        Start = start;
        Count = count;
    }

    /// <summary>The camera that draws the pass.</summary>
    public Camera Camera { get; }

    /// <summary>The first item of the pass in <see cref="RenderList.Items"/>.</summary>
    public int Start { get; }

    /// <summary>How many items the pass draws.</summary>
    public int Count { get; }
}
