using Tessara;

namespace Game;

/// <summary>
/// The clips one owner keeps loaded: a battle component holds the sounds it plays for as long as it lives, so each
/// play takes the loaded clip instead of reading and importing the file again. Ids of 0 and ids the sound table lacks
/// are skipped (their plays report them); before the sound service is set up nothing is held. Main thread only.
/// </summary>
public sealed class SoundHolds
{
    private readonly List<string> _held = new(6);

    /// <summary>The clip addresses held now, in the order they were taken.</summary>
    public IReadOnlyList<string> Held => _held;

    /// <summary>Holds the clip of each sound id.</summary>
    public void Hold(ReadOnlySpan<uint> soundIds)
    {
        if (!AudioManager.IsInitialized || Table<tAudioRes>.TableData is null) return;
        for (int i = 0; i < soundIds.Length; i++)
        {
            if (soundIds[i] == 0) continue;
            string? path = Table<tAudioRes>.FindItemByID(soundIds[i])?.path;
            if (string.IsNullOrEmpty(path)) continue;
            AudioManager.HoldClip(path);
            _held.Add(path);
        }
    }

    public void Hold(uint soundId) => Hold(new ReadOnlySpan<uint>(in soundId));

    /// <summary>Gives up every hold taken (a sound still playing keeps its own clip until it ends).</summary>
    public void DropAll()
    {
        // Holds of a world that has gone mean nothing to the next one's service, which starts with none.
        if (AudioManager.IsInitialized)
        {
            for (int i = 0; i < _held.Count; i++) AudioManager.DropClip(_held[i]);
        }
        _held.Clear();
    }
}
