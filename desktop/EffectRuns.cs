namespace Desktop;

/// <summary>
/// How a camera pass's effect quads split into draw calls: a run takes the effects that follow one another while
/// their pictures fit its <see cref="Slots"/> slots (a picture already there keeps its slot), and an effect clipped to
/// an area has a run of its own, since its clip is set for the whole call. The runs of one flush sit after those of
/// the frame's earlier flushes in the buffer (<see cref="Base"/>): a second camera's effects must not write over
/// quads the first camera's draw still reads, which would make a software rasteriser finish the frame so far.
/// </summary>
internal sealed class EffectRuns
{
    /// <summary>Pictures one run draws from.</summary>
    public const int Slots = 8;

    /// <summary>A stretch of quads drawn in one call, and the clip it needs (null: none).</summary>
    public struct Run
    {
        public int First, Count, Pictures;
        public Engine.Material? Clip;
        public float ClipDepth;
    }

    private Run[] _runs = new Run[16];
    // The pictures of run r are entries r * Slots to r * Slots + its count.
    private uint[] _pictures = new uint[16 * Slots];

    /// <summary>Runs gathered since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Where the quads gathered now start in the frame's buffer: after the quads of its earlier flushes.</summary>
    public int Base { get; private set; }

    /// <summary>Quads gathered since <see cref="Clear"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>The run <paramref name="index"/>.</summary>
    public ref readonly Run this[int index] => ref _runs[index];

    /// <summary>The picture in slot <paramref name="slot"/> of run <paramref name="run"/>.</summary>
    public uint Picture(int run, int slot) => _pictures[run * Slots + slot];

    /// <summary>Ends the runs gathered (drawn or dropped): the next ones start after their quads.</summary>
    public void Clear()
    {
        Base += Quads;
        Count = 0;
        Quads = 0;
    }

    /// <summary>A new frame: its quads start at the beginning of the buffer again.</summary>
    public void NewFrame()
    {
        Clear();
        Base = 0;
    }

    /// <summary>Whether no more quads fit in a buffer of <paramref name="capacity"/> after this frame's so far.</summary>
    public bool IsFull(int capacity) => Base + Quads >= capacity;

    /// <summary>Starts again at the beginning of the buffer within the frame (its earlier quads are drawn already).</summary>
    public void Restart()
    {
        Clear();
        Base = 0;
    }

    /// <summary>
    /// Places the next effect, drawn with <paramref name="picture"/> and clipped to <paramref name="clip"/>'s area
    /// (null: unclipped), in the last run or a new one; returns the slot its vertices name.
    /// </summary>
    public int Place(uint picture, Engine.Material? clip, float clipDepth)
    {
        if (Count > 0 && clip is null)
        {
            ref Run last = ref _runs[Count - 1];
            if (last.Clip is null)
            {
                int at = (Count - 1) * Slots;
                for (int i = 0; i < last.Pictures; i++)
                {
                    if (_pictures[at + i] == picture) return i;
                }
                if (last.Pictures < Slots)
                {
                    _pictures[at + last.Pictures] = picture;
                    return last.Pictures++;
                }
            }
        }
        if (Count == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
            Array.Resize(ref _pictures, _runs.Length * Slots);
        }
        _runs[Count] = new Run { First = Quads, Count = 0, Pictures = 1, Clip = clip, ClipDepth = clipDepth };
        _pictures[Count * Slots] = picture;
        Count++;
        return 0;
    }

    /// <summary>Counts one more quad into the last run.</summary>
    public void AddQuad()
    {
        _runs[Count - 1].Count++;
        Quads++;
    }
}
