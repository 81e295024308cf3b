using System.Globalization;

namespace Engine;

/// <summary>
/// The status word every navigation call returns. Bit 31 marks failure and bit 30 success; exactly one of them is
/// set. The low bits add details to either outcome:
/// <list type="table">
/// <item><term>0x80000000</term><description><see cref="Failure"/>: the call produced nothing usable.</description></item>
/// <item><term>0x40000000</term><description><see cref="Success"/>: the outputs hold a result (see the details).</description></item>
/// <item><term>0x00000001</term><description><see cref="InvalidParam"/>: an argument is out of range (a polygon reference that names nothing, a negative extent, no mesh).</description></item>
/// <item><term>0x00000002</term><description><see cref="NotFound"/>: no polygon lies within the search box, or the reference is not of the kind asked for.</description></item>
/// <item><term>0x00000004</term><description><see cref="BufferTooSmall"/>: the result was cut to the caller's buffer.</description></item>
/// <item><term>0x00000008</term><description><see cref="OutOfNodes"/>: the search ran out of nodes before it finished; the result is the best found so far.</description></item>
/// <item><term>0x00000010</term><description><see cref="PartialResult"/>: the goal cannot be reached; the corridor ends at the polygon closest to it.</description></item>
/// <item><term>0x00000020</term><description><see cref="InvalidData"/>: the mesh's bytes or the query's set-up are broken.</description></item>
/// </list>
/// </summary>
public readonly struct NavStatus : IEquatable<NavStatus>
{
    /// <summary>The failure bit.</summary>
    public const uint Failure = 0x80000000u;

    /// <summary>The success bit.</summary>
    public const uint Success = 0x40000000u;

    /// <summary>Detail: an argument is out of range.</summary>
    public const uint InvalidParam = 0x1u;

    /// <summary>Detail: nothing matched.</summary>
    public const uint NotFound = 0x2u;

    /// <summary>Detail: the result was cut to the caller's buffer.</summary>
    public const uint BufferTooSmall = 0x4u;

    /// <summary>Detail: the search's node pool ran out.</summary>
    public const uint OutOfNodes = 0x8u;

    /// <summary>Detail: the goal cannot be reached; the result leads as close as it can.</summary>
    public const uint PartialResult = 0x10u;

    /// <summary>Detail: broken data.</summary>
    public const uint InvalidData = 0x20u;

    /// <summary>Wraps a raw status word.</summary>
    public NavStatus(uint value) { Value = value; }

    /// <summary>The raw word.</summary>
    public uint Value { get; }

    /// <summary>Whether the success bit (0x40000000) is set.</summary>
    public bool Succeeded => (Value & Success) != 0;

    /// <summary>Whether the failure bit is set.</summary>
    public bool Failed => (Value & Failure) != 0;

    /// <summary>Whether a detail bit is set.</summary>
    public bool Has(uint detail) => (Value & detail) != 0;

    /// <summary>A success with details.</summary>
    public static NavStatus Ok(uint details = 0) => new(Success | details);

    /// <summary>A failure with details.</summary>
    public static NavStatus Fail(uint details) => new(Failure | details);

    /// <summary>The word in hexadecimal, as it is logged: "0x40000010".</summary>
    public override string ToString() => "0x" + Value.ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>Whether both words are the same.</summary>
    public bool Equals(NavStatus other) => Value == other.Value;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is NavStatus s && Equals(s);

    /// <inheritdoc />
    public override int GetHashCode() => (int)Value;

    /// <summary>Whether both words are the same.</summary>
    public static bool operator ==(NavStatus a, NavStatus b) => a.Value == b.Value;

    /// <summary>Whether the words differ.</summary>
    public static bool operator !=(NavStatus a, NavStatus b) => a.Value != b.Value;
}
