namespace Tessara.Tests;

/// <summary>Pins the zone that the date helpers call local, and restores the previous one.</summary>
public sealed class ZoneScope : IDisposable
{
    private readonly TimeZoneInfo _previous = DateTimeExtensions.TimeZone;

    public ZoneScope(string id)
    {
        DateTimeExtensions.TimeZone = TimeZoneInfo.FindSystemTimeZoneById(id);
    }

    public void Dispose() => DateTimeExtensions.TimeZone = _previous;
}
