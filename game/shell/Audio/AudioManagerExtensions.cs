using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Plays sounds by their id in the sound table instead of by clip address: in 2D, on an object or at a world point;
/// and gives every button of a view its click sound. An id the table does not have logs an error naming it and plays
/// nothing (play id 0). Main thread only.
/// </summary>
public static class AudioManagerExtensions
{
    /// <summary>The click of a button whose <see cref="UIEventAdaptor.customType"/> is 0 (confirm).</summary>
    public const uint ConfirmClickSound = 18;

    /// <summary>The click of a button whose <see cref="UIEventAdaptor.customType"/> is not 0 (return).</summary>
    public const uint ReturnClickSound = 19;

    private static readonly Action<UIEventAdaptor, PointerEventData> _confirmClick = static (_, _) => PlaySound(ConfirmClickSound, AudioChannel.Ui, 1, null);
    private static readonly Action<UIEventAdaptor, PointerEventData> _returnClick = static (_, _) => PlaySound(ReturnClickSound, AudioChannel.Ui, 1, null);

    /// <summary>Plays the sound's clip in 2D on <paramref name="channel"/>; 1 plays once, -1 repeats until stopped. Returns the play id, 0 when nothing plays.</summary>
    public static ulong PlaySound(uint soundId, AudioChannel channel, int loop, Action<int>? callback)
    {
        string? path = ClipOf(soundId);
        return path is null ? 0 : AudioManager.PlaySound(path, channel, loop, callback);
    }

    /// <summary>Plays the sound's clip in 3D on <paramref name="target"/> (0 for a setting takes the system default).</summary>
    public static ulong PlaySound(GameObject? target, uint soundId, AudioChannel channel, int loop, float spatialBlend, float minDistance, float maxDistance,
        Action<int>? callback)
    {
        string? path = ClipOf(soundId);
        if (path is null) return 0;
        if (target is null)
        {
            ULogger.Error(0, "sound {0} was asked to play on no object; nothing plays", soundId);
            return 0;
        }
        return AudioManager.PlaySound(target, path, channel, loop, spatialBlend, minDistance, maxDistance, callback);
    }

    /// <summary>
    /// Plays the sound in 3D at a world point: on a holder object named by the id, under the current scene's
    /// dynamic-object root; <paramref name="callback"/> hears the end code. Holders whose sound has ended are kept and
    /// moved to the next point, so hits and deaths all match long make no object per sound.
    /// </summary>
    public static ulong PlaySound(float x, float y, float z, uint soundId, AudioChannel channel, int loop, float spatialBlend, float minDistance, float maxDistance,
        Action<int>? callback)
    {
        string? path = ClipOf(soundId);
        if (path is null) return 0;
        PointSound point = PointSound.Take(soundId);
        GameObject holder = point.Holder!;
        holder.transform.position = new Vector3(x, y, z);
        point.Callback = callback;
        ulong id = AudioManager.PlaySound(holder, path, channel, loop, spatialBlend, minDistance, maxDistance, point.OnEnd);
        if (id == 0) point.Park();
        return id;
    }

    /// <summary>
    /// Gives every event adaptor under the view's root, inactive ones included, a click that plays the return sound
    /// (19) when its <see cref="UIEventAdaptor.customType"/> is not 0, else the confirm sound (18), once on the UI channel.
    /// </summary>
    public static void AddClikAudioEvent(View view)
    {
        GameObject? root = view.ViewRoot;
        if (root is null) return;
        using CapList<UIEventAdaptor> adaptors = CapList<UIEventAdaptor>.Alloc(16);
        root.GetComponentsInChildren(true, adaptors);
        for (int i = 0; i < adaptors.Count; i++)
        {
            UIEventAdaptor a = adaptors[i];
            if (a.customType != 0) a.onPointerClick += _returnClick;
            else a.onPointerClick += _confirmClick;
        }
    }

    /// <summary>Takes the click sounds of <see cref="AddClikAudioEvent"/> off every event adaptor under the view's root.</summary>
    public static void RemoveClikAudioEvent(View view)
    {
        GameObject? root = view.ViewRoot;
        if (root is null) return;
        using CapList<UIEventAdaptor> adaptors = CapList<UIEventAdaptor>.Alloc(16);
        root.GetComponentsInChildren(true, adaptors);
        for (int i = 0; i < adaptors.Count; i++)
        {
            adaptors[i].onPointerClick -= _returnClick;
            adaptors[i].onPointerClick -= _confirmClick;
        }
    }

    /// <summary>The clip address of a sound id; none, with an error naming the id, when the table has no such sound.</summary>
    private static string? ClipOf(uint soundId)
    {
        if (!AudioManager.IsInitialized)
        {
            ULogger.Error(0, "sound {0}: the sound service is not set up yet; nothing plays", soundId);
            return null;
        }
        string? path = Table<tAudioRes>.TableData is null ? null : Table<tAudioRes>.FindItemByID(soundId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "sound {0} is not in the sound table (tAudioRes); nothing plays", soundId);
            return null;
        }
        return path;
    }
}
