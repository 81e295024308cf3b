/*
 * Turns the contact and pointer callbacks of an object into lines of text, so that tests can
 * compare what happened, to whom and in what order. All recorders append to one static list, which
 * is what makes the order across objects visible. A test acts, runs frames and calls Take, which
 * hands over the lines and empties the list.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact and pointer hook its object receives into a shared log, as "object:Hook:other".</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and kept between tests, so test classes clear it before they start.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Runs after the enter has been logged, so the line is there even if the action destroys or
    /// disables something.
    /// </summary>
    public Action<ContactRecorder, Collider>? OnTriggerEnterDo;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add($"{name}:TriggerEnter:{other.name}");
        OnTriggerEnterDo?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Log.Add($"{name}:TriggerStay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{name}:TriggerExit:{other.name}");
    protected internal override void OnCollisionEnter(Collision c) => Log.Add($"{name}:CollisionEnter:{c.collider.name}");
    protected internal override void OnCollisionStay(Collision c) => Log.Add($"{name}:CollisionStay:{c.collider.name}");
    protected internal override void OnCollisionExit(Collision c) => Log.Add($"{name}:CollisionExit:{c.collider.name}");
    protected internal override void OnMouseDown() => Log.Add($"{name}:MouseDown");
    protected internal override void OnMouseDrag() => Log.Add($"{name}:MouseDrag");
    protected internal override void OnMouseUp() => Log.Add($"{name}:MouseUp");
    protected internal override void OnMouseEnter() => Log.Add($"{name}:MouseEnter");
    protected internal override void OnMouseExit() => Log.Add($"{name}:MouseExit");
    protected internal override void OnMouseOver() => Log.Add($"{name}:MouseOver");

    /// <summary>The log since the last call, emptied.</summary>
    public static string[] Take()
    {
        // The copy has to come before the clear, and as an array of its own it is not affected by
        // later messages.
        string[] taken = Log.ToArray();
        Log.Clear();
        return taken;
    }
}
