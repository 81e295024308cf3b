namespace Engine;

/// <summary>Where the device's location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped = 0,
    Initializing = 1,
    Running = 2,
    Failed = 3,
}

/// <summary>One location fix: degrees of latitude and longitude, metres of altitude and accuracy, seconds since 1970.</summary>
public readonly record struct LocationInfo(float latitude, float longitude, float altitude, float horizontalAccuracy, double timestamp);

/// <summary>
/// The device's location service. The desktop has none: the user has not enabled it, starting it changes nothing and
/// it never has a fix. Tests give the world a subclass (<see cref="World.Location"/>) to drive the other states.
/// </summary>
public class LocationService
{
    /// <summary>Whether the user allows the program to use location.</summary>
    public virtual bool isEnabledByUser => false;

    public virtual LocationServiceStatus status => LocationServiceStatus.Stopped;

    /// <summary>The latest fix; all zero before the first.</summary>
    public virtual LocationInfo lastData => default;

    /// <summary>Asks the service to start finding the device; a fix comes later, if at all.</summary>
    public virtual void Start() { }

    public virtual void Stop() { }
}
