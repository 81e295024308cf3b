namespace Engine;

/// <summary>Tween shortcuts on material properties. The material is each tween's target: destroying it kills them.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the float property <paramref name="property"/> to <paramref name="end"/>.</summary>
    public static Tweener<float> DOFloat(this Material material, float end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).SetTarget(material);
    }

    /// <summary>Tweens the colour property <paramref name="property"/> (the main colour by default) to <paramref name="end"/>.</summary>
    public static Tweener<Color> DOColor(this Material material, Color end, float duration, string property = "_Color")
    {
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), end, duration).SetTarget(material);
    }

    /// <summary>Kills the tweens of this material; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int DOKill(this Material material, bool complete = false) => Tweens.KillTarget(material, complete);
}
