using System.Numerics;

namespace ContentBuilder;

public enum ImageKind { Png, Jpeg }

/// <summary>Where an atlas sprite is anchored and how it slices: border left, bottom, right, top in pixels.</summary>
/// <remarks>Without its own pixels per unit a sprite takes its atlas's.</remarks>
public sealed record SpriteInfo(float[] Border, Vector2 Pivot, float? PixelsPerUnit);

/// <summary>A picture as its recipe file describes it: canvas size, background, layers.</summary>
public sealed record Recipe(
    string File,
    ImageKind Kind,
    int Width,
    int Height,
    PaintPlan? Background,
    IReadOnlyList<Layer> Layers,
    int Quality,
    SpriteInfo? Sprite,
    IReadOnlyCollection<string> Fonts);
