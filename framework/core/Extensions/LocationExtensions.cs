using System.Collections;
using Engine;

namespace Tessara;

/// <summary>
/// One location fix from the device's location service, taken by a frame-spanning routine on
/// <see cref="CoroutineManager"/>: latitude and longitude in degrees, 0 until a fix succeeds.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class LocationExtensions
{
    /// <summary>How many one-second waits the service gets to finish starting.</summary>
    public const int StartBudget = 20;

    /// <summary>The latitude of the last fix, in degrees; 0 without one.</summary>
    public static float latitude { get; set; }

    /// <summary>The longitude of the last fix, in degrees; 0 without one.</summary>
    public static float longitude { get; set; }

    /// <summary>Forgets the stored fix.</summary>
    public static void Clear()
    {
        latitude = 0f;
        longitude = 0f;
    }

    /// <summary>
    /// Clears the stored fix and starts a routine that asks the location service for a new one; returns at once. The
    /// callback (which may be null) gets true when a fix was stored, false when the user has not enabled location,
    /// the service did not finish starting within <see cref="StartBudget"/> seconds, or it is not running then
    /// (failed, or stopped by another request that got its fix first). Requests run side by side and all call back.
    /// </summary>
    public static void StartSerachGPS(Action<bool>? callback)
    {
        Clear();
        CoroutineManager.Instance.StartCoroutine(Search(callback));
    }

    private static IEnumerator Search(Action<bool>? callback)
    {
        ULogger.Dbg(0, "开始获取GPS信息");
        LocationService service = Input.location;
        service.Start();
        yield return null;
        if (!service.isEnabledByUser)
        {
            ULogger.Error(0, "用户拒绝GPS信息");
            callback?.Invoke(false);
            yield break;
        }
        service.Start();
        int budget = StartBudget;
        while (service.status == LocationServiceStatus.Initializing && budget > 0)
        {
            yield return new WaitForSeconds(1f);
            budget--;
        }
        // The failure paths leave the service as it is: another request may be waiting on the same service.
        // A service that became ready during the last wait counts as ready, not as timed out.
        if (service.status == LocationServiceStatus.Initializing)
        {
            ULogger.Error(0, "GPS超时，无法获取");
            callback?.Invoke(false);
            yield break;
        }
        // Only a running service has a fix: one stopped meanwhile (by another request's success) has none to give,
        // and reading it would report success with a zero position over the other request's good one.
        if (service.status != LocationServiceStatus.Running)
        {
            ULogger.Error(0, "无法确定设备位置");
            callback?.Invoke(false);
            yield break;
        }
        LocationInfo fix = service.lastData;
        latitude = fix.latitude;
        longitude = fix.longitude;
        service.Stop();
        ULogger.Dbg(0, "GPS信息获取完成,latitude:{0},longitude:{1}", latitude, longitude);
        callback?.Invoke(true);
    }
}
