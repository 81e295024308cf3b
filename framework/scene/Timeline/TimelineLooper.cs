using Engine;

namespace Tessara;

/// <summary>
/// Sits beside a director and, driven by a control clip, plays that clip's span over and over until <see cref="next"/>
/// is set: each time the control clip ends the play head goes back to where the span started, unless
/// <see cref="next"/> is set, which lets the director play on once.
/// </summary>
/// <remarks>The span's start is the director's time when the control clip first began; going round does not move it.</remarks>
public sealed class TimelineLooper : Behaviour, ITimeControl
{
    [SerializeField] private bool __next__;

    /// <summary>The director on this object.</summary>
    public PlayableDirector? director;

    /// <summary>The director's time when the looped span started, in seconds.</summary>
    public double startTime;

    private bool _rewound;

    /// <summary>Set: when the span ends next, the director plays on (the flag then clears itself).</summary>
    public bool next
    {
        get => __next__;
        set => __next__ = value;
    }

    protected override void Awake() => director = GetComponent<PlayableDirector>();

    /// <inheritdoc />
    public void OnControlTimeStart()
    {
        if (!EngineObject.Alive(director)) director = GetComponent<PlayableDirector>();
        if (director is null) return;
        if (_rewound)
        {
            // Our own jump back: the span starts where it started the first time, so it never shrinks by a frame a round.
            _rewound = false;
            return;
        }
        startTime = director.time;
    }

    /// <inheritdoc />
    public void OnControlTimeStop()
    {
        if (!EngineObject.Alive(director)) return;
        if (__next__)
        {
            __next__ = false;
            _rewound = false;
            return;
        }
        director!.time = startTime;
        _rewound = true;
    }

    /// <inheritdoc />
    public void SetTime(double time)
    {
    }
}
