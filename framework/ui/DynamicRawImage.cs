using System.Collections;
using Engine;

namespace Tessara;

/// <summary>
/// A raw image that loads its texture by asset address and gives the previous one back: a loaded texture's
/// reference is released, a temporary render texture goes back to its pool, and any other texture it was given is
/// destroyed. A failed load clears the picture and turns the image magenta.
/// </summary>
public class DynamicRawImage : RawImage
{
    /// <summary>The address of the loaded texture; none when the texture did not come from a load.</summary>
    public string? path;

    /// <summary>Set while a load runs.</summary>
    public bool loadingFlag;

    /// <summary>The texture shown. Assigning another one first releases the current one.</summary>
    public new Texture2D? texture
    {
        get => base.texture;
        set
        {
            if (ReferenceEquals(base.texture, value)) return;
            Release();
            base.texture = value;
        }
    }

    /// <summary>
    /// Loads and shows the texture at <paramref name="assetPath"/>; <paramref name="callBack"/> hears 0, CANCELED (the
    /// image was destroyed first), OBJECT_CAST_ERR or the loader's failure code. A load asked for while one runs waits
    /// for it on the framework's routine runner, then runs; it gives up if the image is destroyed meanwhile.
    /// </summary>
    public virtual void LoadTexture(string assetPath, Action<int>? callBack)
    {
        if (path == assetPath)
        {
            callBack?.Invoke((int)LocalCode.SUCCESS);
            return;
        }
        if (loadingFlag)
        {
            CoroutineManager.Instance.StartCoroutine(WaitThenLoad(assetPath, callBack));
            return;
        }
        Color remembered = color;
        if (base.texture is null) color = new Color(remembered.r, remembered.g, remembered.b, 0f);
        loadingFlag = true;
        LoaderMgr.LoadAsync(assetPath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) => Loaded(assetPath, code, asset, remembered, callBack), null, float.MaxValue);
    }

    private IEnumerator WaitThenLoad(string assetPath, Action<int>? callBack)
    {
        while (EngineObject.Alive(this) && loadingFlag) yield return null;
        // The runner outlives the image: an image destroyed while it waited loads nothing.
        if (!EngineObject.Alive(this))
        {
            callBack?.Invoke((int)LocalCode.CANCELED);
            yield break;
        }
        LoadTexture(assetPath, callBack);
    }

    private void Loaded(string assetPath, int code, EngineObject? asset, Color remembered, Action<int>? callBack)
    {
        if (!EngineObject.Alive(this))
        {
            if (code == 0 && asset is not null) LoaderMgr.ReleaseAsset(assetPath);
            callBack?.Invoke((int)LocalCode.CANCELED);
            return;
        }
        color = remembered;
        Texture2D? loaded = asset as Texture2D;
        if (code == 0 && loaded is null)
        {
            if (asset is not null) LoaderMgr.ReleaseAsset(assetPath);
            code = (int)LocalCode.OBJECT_CAST_ERR;
        }
        texture = code == 0 ? loaded : null;
        if (code != 0)
        {
            ULogger.Error(0, "Load UI Texture[{0}] failed:{1}", assetPath, code);
            color = DynamicImage.Magenta;
        }
        else
        {
            path = assetPath;
        }
        loadingFlag = false;
        callBack?.Invoke(code);
    }

    /// <summary>Gives the current texture back: its loader reference, its render-texture pool, or (made at run time) destroys it.</summary>
    public void Release()
    {
        if (path is not null)
        {
            LoaderMgr.ReleaseAsset(path);
        }
        else if (base.texture is Texture2D t && EngineObject.Alive(t))
        {
            if (t is RenderTexture rt)
            {
                RenderTexture.ReleaseTemporary(rt);
                base.texture = null;
            }
            else
            {
                LoaderMgr.DestorySync(t, 0f);
            }
        }
        path = null;
    }

    protected override void OnDestroy() => Release();
}
