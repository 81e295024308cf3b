using System.Collections;
using Engine;

namespace Tessara;

/// <summary>
/// An image that loads its sprite by asset address and gives the previous picture back: one loaded picture and one
/// loader reference at most, released when the sprite changes or the component is destroyed. A failed load clears
/// the picture and turns the image magenta.
/// </summary>
/// <remarks>
/// A sprite assigned from outside (an atlas sprite, say) is shown, never destroyed: it may be shared by other images,
/// and destroying it would take the whole atlas's picture away from them.
/// </remarks>
public class DynamicImage : Image
{
    /// <summary>The colour of an image whose picture failed to load.</summary>
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    /// <summary>The address of the loaded sprite; none when the sprite did not come from a load.</summary>
    public string? path;

    /// <summary>Set while a load runs.</summary>
    public bool loadingFlag;

    /// <summary>The sprite shown. Assigning another one first releases the current picture.</summary>
    public new Sprite? sprite
    {
        get => base.sprite;
        set
        {
            if (ReferenceEquals(base.sprite, value)) return;
            Release();
            base.sprite = value;
        }
    }

    /// <summary>
    /// Loads and shows the sprite at <paramref name="assetPath"/>; <paramref name="callBack"/> hears 0, CANCELED,
    /// OBJECT_CAST_ERR or the loader's failure code. A load asked for while one runs waits for it, then runs.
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
            StartCoroutine(WaitThenLoad(assetPath, callBack));
            return;
        }
        Color remembered = color;
        if (base.sprite is null) color = new Color(remembered.r, remembered.g, remembered.b, 0f);
        loadingFlag = true;
        LoaderMgr.LoadAsync(assetPath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) => Loaded(assetPath, code, asset, remembered, callBack), typeof(Sprite), float.MaxValue);
    }

    private IEnumerator WaitThenLoad(string assetPath, Action<int>? callBack)
    {
        while (loadingFlag) yield return null;
        LoadTexture(assetPath, callBack);
    }

    private void Loaded(string assetPath, int code, EngineObject? asset, Color remembered, Action<int>? callBack)
    {
        if (!EngineObject.Alive(this))
        {
            loadingFlag = false;
            // The image is gone: the reference this load counted would never be given back.
            if (code == 0 && asset is not null) LoaderMgr.ReleaseAsset(assetPath);
            callBack?.Invoke((int)LocalCode.CANCELED);
            return;
        }
        Sprite? loaded = asset as Sprite;
        if (code == 0 && loaded is null)
        {
            if (asset is not null) LoaderMgr.ReleaseAsset(assetPath);
            code = (int)LocalCode.OBJECT_CAST_ERR;
        }
        sprite = code == 0 ? loaded : null;
        if (code != 0) ULogger.Error(0, "Load UI Texture[{0}] failed:{1}", assetPath, code);
        else path = assetPath;
        color = code != 0 ? Magenta : remembered;
        loadingFlag = false;
        callBack?.Invoke(code);
    }

    /// <summary>Gives the loaded picture's reference back (a picture not loaded here is only let go of).</summary>
    public void Release()
    {
        if (!EngineObject.Alive(this)) return;
        if (path is not null) LoaderMgr.ReleaseAsset(path);
        path = null;
    }

    protected override void OnDestroy()
    {
        if (path is not null) LoaderMgr.ReleaseAsset(path);
        path = null;
    }
}
