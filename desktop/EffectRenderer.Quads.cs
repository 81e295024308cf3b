/*
 * Builds the quads for one particle system or one trail, in world space and shaped by the camera's
 * axes, and hands them to _batch. Draw calls DrawParticles or DrawTrail between the batch's Begin
 * and End, right after the Start that fixes the picture, blending and clip these quads take. A
 * particle gets its corners from Stretched or from Facing plus its own rotation; a trail walks its
 * vertices through Vertex and Edge and joins neighbours with one quad. The drawn counts grow until
 * BeginFrame resets them.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

internal sealed partial class EffectRenderer
{
    /// <summary>The camera's position and axes in engine world space.</summary>
    private readonly struct View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        public readonly Vector3 Eye = eye;
        public readonly Vector3 Right = right;
        public readonly Vector3 Up = up;
        public readonly Vector3 Forward = forward;
    }

    private void DrawParticles(ParticleSystemRenderer r, in View view, Engine.Color tint)
    {
        ParticleSystem ps = r.system!;
        ReadOnlySpan<Particle> particles = ps.LiveParticles;
        // The entries of order are indices into the live particles, so the back-to-front walk
        // leaves the particles themselves in place.
        ReadOnlySpan<int> order = r.DrawOrder(view.Eye);
        ps.GetSimulationFrame(out Vector3 origin, out Quaternion turn);
        ParticleSystemRenderMode mode = r.renderMode;
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly Particle p = ref particles[order[k]];
            if (p.size <= 0f) continue;
            Vector3 at = origin + turn * p.position;
            Color32 c = ToColor32(p.color * tint);
            if (mode == ParticleSystemRenderMode.Stretch)
            {
                Vector3 v = turn * p.velocity;
                // A particle that can't be stretched falls through to Facing, whose default case
                // gives it an ordinary camera-facing quad.
                if (Stretched(at, v, p.size, r, in view, c)) continue;
            }
            Facing(mode, in view, at, out Vector3 right, out Vector3 up);
            float half = p.size * 0.5f;
            float angle = p.rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            // Turned about the view axis: a positive rotation turns the picture clockwise as seen.
            Vector3 rx = (right * cos - up * sin) * half;
            // At a rotation of 90, cos is 0 and sin is 1: ry becomes right * half, so the
            // picture's top points to the viewer's right.
            Vector3 ry = (right * sin + up * cos) * half;
            Quad(at - rx - ry, at + rx - ry, at + rx + ry, at - rx + ry, c);
            DrawnParticles++;
        }
    }

    /// <summary>The quad's axes for a render mode: facing the camera, lying flat, or upright about the world's up.</summary>
    private static void Facing(ParticleSystemRenderMode mode, in View view, Vector3 at, out Vector3 right, out Vector3 up)
    {
        switch (mode)
        {
            case ParticleSystemRenderMode.HorizontalBillboard:
                right = Vector3.right;
                up = Vector3.forward;
                return;
            case ParticleSystemRenderMode.VerticalBillboard:
                Vector3 flat = new(view.Right.x, 0f, view.Right.z);
                // A camera rolled onto its side has a right axis with almost no horizontal part;
                // normalising that would give no usable direction, so the world's right stands in.
                right = flat.sqrMagnitude > 1e-8f ? flat.normalized : Vector3.right;
                up = Vector3.up;
                return;
            default:
                right = view.Right;
                up = view.Up;
                return;
        }
    }

    /// <summary>A quad from the particle back along its motion as the camera sees it; false when it barely moves across the view.</summary>
    private bool Stretched(Vector3 at, Vector3 velocity, float size, ParticleSystemRenderer r, in View view, Color32 c)
    {
        // Removes the part of the motion along the view axis, leaving what shows on screen;
        // forward must have unit length for this.
        Vector3 across = velocity - view.Forward * Vector3.Dot(velocity, view.Forward);
        float speed = across.magnitude;
        if (speed < 1e-4f) return false;
        Vector3 dir = across / speed;
        // Uses the full speed, not just the part across the view: size 0.5, lengthScale 2, speed
        // 10 and velocityScale 0.1 give 1 + 1 = 2.
        float length = size * r.lengthScale + velocity.magnitude * r.velocityScale;
        Vector3 side = Vector3.Cross(dir, view.Forward).normalized * (size * 0.5f);
        Vector3 tail = at - dir * length;
        // The tail corners come first, so the picture's bottom edge lies at the tail and its top
        // edge at the particle.
        Quad(tail - side, tail + side, at + side, at - side, c);
        DrawnParticles++;
        return true;
    }

    private void DrawTrail(TrailRenderer t, in View view, Engine.Color tint)
    {
        int points = t.positionCount;
        bool head = t.emitting;
        int count = points + (head ? 1 : 0);
        // One vertex makes no segment, and returning here also keeps count - 1 above zero in the
        // divisions below.
        if (count < 2) return;
        Vector3 headAt = t.transform.position;
        Vertex(t, head, headAt, 0, out Vector3 prev, out float prevAge);
        Edge(t, head, headAt, count, 0, prev, prevAge, in view, out Vector3 prevSide);
        Color32 prevColor = ToColor32(t.ColorAt(prevAge) * tint);
        for (int i = 1; i < count; i++)
        {
            Vertex(t, head, headAt, i, out Vector3 at, out float age);
            Edge(t, head, headAt, count, i, at, age, in view, out Vector3 side);
            Color32 c = ToColor32(t.ColorAt(age) * tint);
            // The picture spans the whole ribbon, from 0 at the newest end to 1 at the oldest:
            // with five vertices the first segment covers 0 to 0.25.
            float u0 = (i - 1f) / (count - 1f), u1 = (float)i / (count - 1f);
            _batch.Quad(prevColor, c, prev - prevSide, new Vector2(u0, 0f), prev + prevSide, new Vector2(u0, 1f),
                at + side, new Vector2(u1, 1f), at - side, new Vector2(u1, 0f));
            DrawnSegments++;
            // The next quad reuses this edge and colour, so neighbouring segments meet without a
            // gap or colour step.
            prev = at;
            prevSide = side;
            prevColor = c;
        }
    }

    /// <summary>The i-th vertex of the ribbon, newest first: the object itself while emitting, then the recorded points.</summary>
    private static void Vertex(TrailRenderer t, bool head, Vector3 headAt, int i, out Vector3 at, out float age)
    {
        if (head && i == 0)
        {
            at = headAt;
            age = 0f;
            return;
        }
        // Reverses the recorded order: with four points and a head, i = 1 reads index 3 and i = 4
        // reads index 0; without a head, i = 0 reads index 3.
        int index = t.positionCount - 1 - (head ? i - 1 : i);
        at = t.GetPosition(index);
        age = t.GetAge(index);
    }

    /// <summary>Half the ribbon's width at a vertex, across its direction and facing the camera.</summary>
    private static void Edge(TrailRenderer t, bool head, Vector3 headAt, int count, int i, Vector3 at, float age, in View view, out Vector3 side)
    {
        // Clamping makes an end vertex its own neighbour, so its direction comes from its single
        // segment; inner vertices use the line between both neighbours.
        Vertex(t, head, headAt, Math.Max(0, i - 1), out Vector3 before, out _);
        Vertex(t, head, headAt, Math.Min(count - 1, i + 1), out Vector3 after, out _);
        Vector3 along = before - after;
        Vector3 toEye = view.Eye - at;
        Vector3 across = Vector3.Cross(along, toEye);
        float width = t.WidthAt(age);
        // The cross product vanishes when the neighbours coincide or the ribbon points straight at
        // the eye; the camera's up then keeps the width.
        side = across.sqrMagnitude > 1e-12f ? across.normalized * (width * 0.5f) : view.Up * (width * 0.5f);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        // Engine textures are uploaded bottom row first, so v = 0 is the picture's bottom edge.
        _batch.Quad(color, color, a, new Vector2(0f, 0f), b, new Vector2(1f, 0f), c, new Vector2(1f, 1f), d, new Vector2(0f, 1f));
    }

    /// <summary>
    /// Clamping keeps the byte casts in range, and adding 0.5 rounds to nearest: 0.5 becomes 128,
    /// and anything above 1 becomes 255.
    /// </summary>
    private static Color32 ToColor32(Engine.Color c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));
}
