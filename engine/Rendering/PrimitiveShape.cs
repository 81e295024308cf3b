namespace Engine;

/// <summary>The shapes <see cref="MeshBuilder"/> makes. Every shape is centred on its origin with y up.</summary>
public enum PrimitiveShape
{
    /// <summary>A box of size x × y × z.</summary>
    Box = 0,

    /// <summary>A latitude-longitude sphere of a radius.</summary>
    Sphere = 1,

    /// <summary>A cylinder with two half-sphere ends; its height counts the ends.</summary>
    Capsule = 2,

    /// <summary>A capped cylinder, optionally narrower at the top (a different top radius).</summary>
    Cylinder = 3,

    /// <summary>A cone: a cylinder whose top radius is zero, with a base cap.</summary>
    Cone = 4,

    /// <summary>A flat rectangle of size x × z facing up, divided into a grid.</summary>
    Plane = 5,

    /// <summary>A ring of a radius around y, with a round tube of the tube radius.</summary>
    Torus = 6,

    /// <summary>A flat round disc facing up.</summary>
    Disc = 7,
}

/// <summary>Everything that decides a built primitive: the shape, its measures and its look.</summary>
public struct PrimitiveSettings : IEquatable<PrimitiveSettings>
{
    /// <summary>The shape to build.</summary>
    public PrimitiveShape Shape;

    /// <summary>Box: the size; plane: x and z are the size.</summary>
    public Vector3 Size;

    /// <summary>Sphere, capsule, cylinder (bottom), cone (base), torus (ring), disc.</summary>
    public float Radius;

    /// <summary>Cylinder top radius; negative means the same as <see cref="Radius"/>.</summary>
    public float TopRadius;

    /// <summary>Capsule, cylinder and cone height.</summary>
    public float Height;

    /// <summary>Torus tube radius.</summary>
    public float TubeRadius;

    /// <summary>Divisions around the y axis (round shapes), or along x (plane).</summary>
    public int Segments;

    /// <summary>Divisions from pole to pole (sphere), per end (capsule), around the tube (torus), or along z (plane).</summary>
    public int Rings;

    /// <summary>Where the shape's centre sits in the object's space.</summary>
    public Vector3 Center;

    /// <summary>The vertex colour.</summary>
    public Color Color;

    /// <summary>Each vertex up to this much brighter or darker (0 to 1), repeatably.</summary>
    public float ColorJitter;

    /// <summary>Each vertex moved up to this many metres along its normal, repeatably: rough rocks and leafy crowns.</summary>
    public float ShapeJitter;

    /// <summary>One normal per face: a faceted, low-polygon look.</summary>
    public bool Faceted;

    /// <summary>The seed of both jitters.</summary>
    public int Seed;

    /// <summary>
    /// Cylinders and cones without their bottom cap, boxes without their bottom face: for things standing on the ground
    /// or on something else, whose underside no camera above them ever sees.
    /// </summary>
    public bool OpenBottom;

    /// <summary>Cylinders without their top cap, boxes without their top face: for ends hidden inside another shape.</summary>
    public bool OpenTop;

    /// <summary>
    /// A smooth plane without shape jitter keeps its colour (and colour jitter) in a small picture, one texel a grid
    /// point, and is built as one quad that shows it: the same look for two triangles instead of two a cell.
    /// </summary>
    public bool ColorTexture;

    /// <summary>Equal when every setting is equal, so an unchanged write builds nothing.</summary>
    public readonly bool Equals(PrimitiveSettings o) =>
        Shape == o.Shape && Size.Equals(o.Size) && Radius.Equals(o.Radius) && TopRadius.Equals(o.TopRadius) &&
        Height.Equals(o.Height) && TubeRadius.Equals(o.TubeRadius) && Segments == o.Segments && Rings == o.Rings &&
        Center.Equals(o.Center) && Color.Equals(o.Color) && ColorJitter.Equals(o.ColorJitter) &&
        ShapeJitter.Equals(o.ShapeJitter) && Faceted == o.Faceted && Seed == o.Seed && OpenBottom == o.OpenBottom && OpenTop == o.OpenTop &&
        ColorTexture == o.ColorTexture;

    public override readonly bool Equals(object? obj) => obj is PrimitiveSettings s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Shape, Size, Radius, Height, Segments, Rings, Center, Seed);
}
