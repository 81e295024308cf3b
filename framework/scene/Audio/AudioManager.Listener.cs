using Engine;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>
    /// Moves the ears onto the object (its listener, added when missing), destroying the listener placed before; with
    /// no object the default listener of the event system is the ears again. Asking for the object that already holds
    /// the listener logs an error and changes nothing.
    /// </summary>
    public static void ChangeAudioListener(GameObject? obj)
    {
        EnsureInit();
        if (EngineObject.Alive(_audioListener))
        {
            if (obj is not null && ReferenceEquals(_audioListener!.gameObject, obj))
            {
                ULogger.Error(0, "ChangeAudioListener Faild,because current audioListener gameObject is the same as the specified gameObject");
                return;
            }
            LoaderMgr.DestorySync(_audioListener, 0f);
        }
        _audioListener = obj is null ? null : obj.GetComponent<AudioListener>() ?? obj.AddComponent<AudioListener>();
        if (EngineObject.Alive(_defaultAudioListener)) _defaultAudioListener!.enabled = obj is null;
    }
}
