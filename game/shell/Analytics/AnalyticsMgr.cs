using Engine;

namespace Game;

/// <summary>
/// The game's only caller of the analytics service: page views and named events with attributes. Fire and forget:
/// nothing here reports back, and no game rule depends on it. Main thread only.
/// </summary>
public static class AnalyticsMgr
{
    /// <summary>Turns background tracking on, then starts the service with the app's key and the channel (the SDK adapter's tag).</summary>
    public static void InitAnalytics(string appKey, string channel)
    {
        AnalyticsService.EnableBackgroundTracking(true);
        AnalyticsService.Init(appKey, channel, string.Empty);
    }

    /// <summary>A view has been shown.</summary>
    public static void PageBegin(string pageName) => AnalyticsService.PageBegin(pageName);

    /// <summary>A view has been hidden.</summary>
    public static void PageEnd(string pageName) => AnalyticsService.PageEnd(pageName);

    /// <summary>One event; the game passes 0 as the value, and none when the event has no attributes.</summary>
    public static void Event(string eventId, double eventValue, IReadOnlyDictionary<string, object?>? attributes) =>
        AnalyticsService.Event(eventId, eventValue, attributes);
}
