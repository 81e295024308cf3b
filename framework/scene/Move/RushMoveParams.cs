using Engine;

namespace Tessara;

/// <summary>
/// One straight dash on the ground. It runs at the constant speed <see cref="_start_speed"/> + <see cref="_acc_speed"/>
/// along <see cref="_forward"/> from <see cref="_sour_pos"/> until it covers the distance to <see cref="_dest_pos"/>.
/// </summary>
public class RushMoveParams
{
    /// <summary>Start point.</summary>
    public Vector3 _sour_pos;

    /// <summary>End point.</summary>
    public Vector3 _dest_pos;

    /// <summary>Dash direction on the ground (y = 0), as given, not normalised.</summary>
    public Vector3 _forward;

    /// <summary>Start speed.</summary>
    public float _start_speed;

    /// <summary>Speed added to the start speed.</summary>
    public float _acc_speed;

    /// <summary>Seconds since the start.</summary>
    public float _elapsed_time;

    /// <summary>
    /// A dash from <paramref name="sourPos"/> along <paramref name="forward"/> (zero: the world forward) flattened onto
    /// the ground, ending <paramref name="distance"/> times the flattened forward away, already
    /// <paramref name="elapsedTime"/> seconds under way.
    /// </summary>
    public RushMoveParams(Vector3 sourPos, Vector3 forward, float distance, float startSpeed, float accSpeed, float elapsedTime) =>
        Reset(sourPos, forward, distance, startSpeed, accSpeed, elapsedTime);

    /// <summary>Sets the dash up anew, as the constructor does, so that one that has ended can serve the next dash.</summary>
    public void Reset(Vector3 sourPos, Vector3 forward, float distance, float startSpeed, float accSpeed, float elapsedTime)
    {
        if (forward == Vector3.zero) forward = Vector3.forward;
        _forward = new Vector3(forward.x, 0f, forward.z);
        _sour_pos = sourPos;
        _start_speed = startSpeed + accSpeed * elapsedTime;
        _acc_speed = accSpeed;
        _elapsed_time = elapsedTime;
        _dest_pos = new Vector3(sourPos.x + _forward.x * distance, sourPos.y, sourPos.z + _forward.z * distance);
    }

    /// <summary>The squared ground distance from the start to the end point.</summary>
    public float _sqrDistance => MathExtensions.SqrXZDistance(_dest_pos, _sour_pos);

    /// <summary>The offset from the start after <see cref="_elapsed_time"/>: the unit direction times (start + added speed) × time.</summary>
    public Vector3 GetMoveVector()
    {
        double covered = (double)_acc_speed * _elapsed_time + (double)_start_speed * _elapsed_time;
        return _forward.normalized * (float)covered;
    }
}
