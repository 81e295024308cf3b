namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Where particles are born and which way they start, in the shape's own frame: its axis is +Z, placed and
    /// turned on the emitter by <see cref="position"/> and <see cref="rotation"/> and stretched by <see cref="scale"/>.
    /// </summary>
    public sealed class ShapeModule
    {
        private float _radius = 1f;
        private float _radiusThickness = 1f;
        private float _angle = 25f;
        private float _arc = 360f;
        private float _randomDirectionAmount;

        /// <summary>Whether the shape is used; without it particles start at the emitter moving along its +Z.</summary>
        public bool enabled { get; set; } = true;

        /// <summary>The kind of shape.</summary>
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;

        /// <summary>The radius of a sphere, hemisphere, cone base or circle.</summary>
        public float radius { get => _radius; set => _radius = MathF.Max(0f, value); }

        /// <summary>How deep into the shape particles may start: 0 on its surface or rim only, 1 anywhere inside.</summary>
        public float radiusThickness { get => _radiusThickness; set => _radiusThickness = Mathf.Clamp01(value); }

        /// <summary>The cone's half-opening at its rim, in degrees (0 to 90).</summary>
        public float angle { get => _angle; set => _angle = Mathf.Clamp(value, 0f, 90f); }

        /// <summary>The part of the circle used, in degrees from the shape's +X towards +Y (cone and circle).</summary>
        public float arc { get => _arc; set => _arc = Mathf.Clamp(value, 0f, 360f); }

        /// <summary>How far each start direction is bent towards a random one, 0 to 1.</summary>
        public float randomDirectionAmount { get => _randomDirectionAmount; set => _randomDirectionAmount = Mathf.Clamp01(value); }

        /// <summary>The shape's offset on the emitter.</summary>
        public Vector3 position { get; set; }

        /// <summary>The shape's turn on the emitter, as Euler angles in degrees.</summary>
        public Vector3 rotation { get; set; }

        /// <summary>The shape's stretch; a box is a unit cube of this size.</summary>
        public Vector3 scale { get; set; } = Vector3.one;
    }
}
