using Engine;

namespace Tessara;

public static partial class EngineExtensions
{
    public const string GreyShaderName = "UI/Nembo/Default";

    /// <summary>Sets the image's sprite only when it differs, so an unchanged sprite never rebuilds the image.</summary>
    public static void SetSprite(this Image image, Sprite? sprite)
    {
        if (!ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
    }

    /// <summary>Greys the graphic (or gives its colours back, <paramref name="isColours"/>) through the grey UI shader's "_UseGray".</summary>
    public static void ToGrey(this Graphic graphic, bool isColours)
    {
        Material mat = graphic.material;
        if (mat.shader?.name != GreyShaderName)
        {
            Shader? grey = LoaderMgr.FindShader(GreyShaderName);
            if (grey is null) return;
            mat = new Material(grey);
            graphic.material = mat;
        }
        mat.SetInt("_UseGray", isColours ? 0 : 1);
        graphic.SetMaterialDirty();
    }

    /// <summary>Gives the default material that every graphic without its own shares another shader.</summary>
    public static void ChangeDefaultShader(this Graphic graphic, string shaderName)
    {
        Shader? shader = LoaderMgr.FindShader(shaderName);
        if (shader is not null) Graphic.defaultGraphicMaterial.shader = shader;
    }

    /// <summary>Moves the element to the nearer screen edge (side edges when they are strictly nearer, else top or bottom) over the duration.</summary>
    public static void SnapToScreenEdge(this RectTransform rectTransform, float tweenDuration)
    {
        Vector3 p = rectTransform.localPosition;
        Vector2 size = rectTransform.rect.size;
        Vector2 screen = ScreenExtensions.ScreenArea;
        float halfW = screen.x / 2f, halfH = screen.y / 2f;
        float dx = MathF.Min(halfW + p.x, halfW - p.x);
        float dy = MathF.Min(halfH - p.y, halfH + p.y);
        var target = p;
        if (dx < dy) target.x = p.x < 0f ? size.x / 2f - halfW : halfW - size.x / 2f;
        else target.y = p.y < 0f ? size.y / 2f - halfH : halfH - size.y / 2f;
        rectTransform.DOLocalMove(target, tweenDuration);
    }

    /// <summary>A world point as a local point of a UI rectangle: the main camera to the screen, then the UI camera into the rectangle.</summary>
    public static Vector2 WorldPosToUI(Vector3 worldPos, RectTransform uiParentTrans)
    {
        Camera? main = Camera.main;
        Vector3 screen = main is null ? worldPos : main.WorldToScreenPoint(worldPos);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(uiParentTrans, new Vector2(screen.x, screen.y), HierarachyNode.UiCamera, out Vector2 local);
        return local;
    }

    /// <summary>Whether the pointer is over any UI element that takes raycasts.</summary>
    public static bool IsPointerOverUI()
    {
        EventSystem? es = HierarachyNode.EventSystem;
        if (es is null) return false;
        var data = new PointerEventData(es)
        {
            position = Input.mousePosition,
            pressPosition = Input.mousePosition,
        };
        using CapList<RaycastResult> hits = CapacitiblePool<CapList<RaycastResult>>.Alloc(32);
        es.RaycastAll(data, hits);
        return hits.Count > 0;
    }

    /// <summary>Fits a camera's picture into a raw image along an arch (vertical axis only).</summary>
    public static void ClipBySceneArch(this RawImage img, Camera cam, float cutWidth, float cutHeight, float leftArchX, float rightArchX, Vector3 archPoint, float archProp, int axis)
    {
        if (axis == 0) throw new NotImplementedException("尚未实现宽度适配");
        if (axis != 1) return;
        Texture2D? target = cam.targetTexture;
        float tw = target?.width ?? cam.pixelWidth, th = target?.height ?? cam.pixelHeight;
        float p = cam.WorldToScreenPoint(archPoint).x;
        float arch = leftArchX + (rightArchX - leftArchX) * Mathf.Clamp01(archProp);
        float width = cutWidth / cutHeight / (tw / th);
        img.uvRect = new Rect(p / tw - width * arch, 0f, width, 1f);
    }

    /// <summary>The time of the curve's last key; 0 for no curve or no keys.</summary>
    public static float Time(this AnimationCurve? curve) => curve is null || curve.length == 0 ? 0f : curve[curve.length - 1].time;
}
