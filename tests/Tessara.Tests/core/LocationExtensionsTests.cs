/*
 * Runs LocationExtensions.StartSerachGPS with the desktop's own location service and with a
 * scripted device, and checks the callback, the static position and the log. A test usually puts a
 * FakeLocation into World.Location, starts one or two requests, then steps the host until the
 * callbacks have filled their lists. FakeLocation works out its status from Time.time, so a result
 * depends on the moment at which the code under test looks. Latitude and longitude are static and
 * shared by all requests, so the constructor sets them again before each test.
 */
using Engine;

namespace Tessara.Tests.core;

public class LocationExtensionsTests : FrameworkTest
{
    /// <summary>A device whose service reports <see cref="Outcome"/> once it has been starting for <see cref="ReadyAfter"/> seconds.</summary>
    private sealed class FakeLocation : LocationService
    {
        /// <summary>
        /// Time.time of the first Start; a negative value means not started, so a start at time 0
        /// still counts.
        /// </summary>
        private float _startedAt = -1f;

        public bool Enabled = true;
        public float ReadyAfter;
        public LocationServiceStatus Outcome = LocationServiceStatus.Running;
        public LocationInfo Fix = new(31.25f, 121.5f, 4f, 10f, 1.7e9);
        public int Starts;
        public int Stops;
        public bool Stopped;

        public override bool isEnabledByUser => Enabled;

        /// <summary>
        /// The order of the cases matters: a stop wins over elapsed time. With ReadyAfter 2.5 and a
        /// start at 0, a look at 2 s gives Initializing and one at 3 s gives Outcome. The
        /// comparison is strict, so ReadyAfter 0 gives Outcome at once.
        /// </summary>
        public override LocationServiceStatus status =>
            Stopped || _startedAt < 0f ? LocationServiceStatus.Stopped
            : Time.time - _startedAt < ReadyAfter ? LocationServiceStatus.Initializing
            : Outcome;

        /// <summary>
        /// Reading after Stop, or before the service runs, yields an all-zero position, so a test
        /// can tell a late read from a real fix.
        /// </summary>
        public override LocationInfo lastData => status == LocationServiceStatus.Running ? Fix : default;

        public override void Start()
        {
            Starts++;
            Stopped = false;
            // Only the first Start sets the clock. A repeated Start, from the same request or an
            // overlapping one, does not prolong the wait.
            if (_startedAt < 0f) _startedAt = Time.time;
        }

        public override void Stop()
        {
            Stops++;
            Stopped = true;
        }
    }

    private readonly List<bool> _results = new();

    public LocationExtensionsTests()
    {
        ULogger.Dbg(0, "wake the logger");
        // Set after the first log call, so nothing that call sets up can override the level.
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        // Neither value is zero, so a test that later reads 0 proves that the request cleared
        // them.
        LocationExtensions.latitude = 9f;
        LocationExtensions.longitude = 9f;
    }

    private void Callback(bool ok) => _results.Add(ok);

    [Fact]
    public void On_the_desktop_the_request_is_refused_after_one_frame_and_the_values_are_cleared()
    {
        LocationExtensions.StartSerachGPS(Callback);

        // The clearing happens inside the call itself, before any frame has run; the refusal comes
        // only with the next frame.
        Assert.Equal((0f, 0f), (LocationExtensions.latitude, LocationExtensions.longitude));
        Assert.Empty(_results);
        Assert.Contains("开始获取GPS信息", Log.Infos);
        Pass();
        Assert.Equal(new[] { false }, _results);
        Assert.Equal(new[] { "用户拒绝GPS信息" }, Log.Errors);
        // Further frames show that the callback is not repeated.
        Passes(3);
        Assert.Single(_results);
    }

    [Fact]
    public void A_service_that_finishes_starting_gives_a_fix_and_is_stopped()
    {
        // Lies between two whole seconds, so the time checked at the end shows how often the
        // status is polled.
        var device = new FakeLocation { ReadyAfter = 2.5f };
        World.Location = device;

        LocationExtensions.StartSerachGPS(Callback);
        Host.RunUntil(() => _results.Count > 0, 600, "the location callback");

        Assert.Equal(new[] { true }, _results);
        Assert.Equal((31.25f, 121.5f), (LocationExtensions.latitude, LocationExtensions.longitude));
        Assert.Equal(2, device.Starts);
        Assert.True(device.Stopped);
        Assert.Contains("GPS信息获取完成,latitude:31.25,longitude:121.5", Log.Infos);
        Assert.Empty(Log.Errors);
        AssertThat("the waits are whole seconds: ready at 2.5 s is seen at 3 s", Time.time is >= 2.9f and < 3.2f);
    }

    [Fact]
    public void A_failed_service_gives_no_fix()
    {
        // Goes from Initializing to Failed after 1 s and never reaches Running, so lastData stays
        // zero.
        var device = new FakeLocation { ReadyAfter = 1f, Outcome = LocationServiceStatus.Failed };
        World.Location = device;

        LocationExtensions.StartSerachGPS(Callback);
        Host.RunUntil(() => _results.Count > 0, 600, "the location callback");

        Assert.Equal(new[] { false }, _results);
        Assert.Equal(new[] { "无法确定设备位置" }, Log.Errors);
        Assert.Equal((0f, 0f), (LocationExtensions.latitude, LocationExtensions.longitude));
    }

    [Fact]
    public void A_service_still_starting_after_20_seconds_times_out()
    {
        // This wait never ends within the test, so the status stays Initializing throughout.
        var device = new FakeLocation { ReadyAfter = float.MaxValue };
        World.Location = device;

        // A request without a callback must run to its end too; the two timeout errors expected
        // below show that it did.
        LocationExtensions.StartSerachGPS(null);
        LocationExtensions.StartSerachGPS(Callback);
        // Stops just short of the limit to prove that neither request gives up early.
        Host.RunUntil(() => Time.time >= 19.9f, 2000, "19.9 seconds");
        Assert.Empty(_results);
        Assert.Empty(Log.Errors);
        Host.RunUntil(() => _results.Count > 0, 100, "the location callback");

        Assert.Equal(new[] { false }, _results);
        Assert.Equal(new[] { "GPS超时，无法获取", "GPS超时，无法获取" }, Log.Errors);
        Assert.Equal(0f, LocationExtensions.latitude);
    }

    [Fact]
    public void A_service_that_becomes_ready_during_the_last_wait_still_gives_its_fix()
    {
        // Falls after the look at 19 s and before the one at 20 s, so the fix arrives only if the
        // status is read again after the last wait, before a timeout is declared.
        var device = new FakeLocation { ReadyAfter = 19.99f };
        World.Location = device;

        LocationExtensions.StartSerachGPS(Callback);
        Host.RunUntil(() => _results.Count > 0, 2000, "the location callback");

        Assert.Equal(new[] { true }, _results);
        Assert.Equal(31.25f, LocationExtensions.latitude);
    }

    [Fact]
    public void Two_requests_run_side_by_side_and_both_call_back()
    {
        World.Location = new FakeLocation { ReadyAfter = 0.9f };
        var second = new List<bool>();

        // The first request looks again at 1 s and finds the service running; the second, started at 0.5 s, next
        // looks at 1.5 s.
        LocationExtensions.StartSerachGPS(Callback);
        Host.RunFrames(30);
        // This Start leaves the device's clock alone, so it is ready at 0.9 s, not at 1.4 s.
        LocationExtensions.StartSerachGPS(second.Add);
        Host.RunUntil(() => _results.Count == 1 && second.Count == 1, 600, "both location callbacks");

        Assert.Equal(new[] { true }, _results);
        // The first fix stopped the shared service: the second request has nothing to read and says so, leaving
        // the first request's position in place instead of a zero one.
        Assert.Equal(new[] { false }, second);
        Assert.Equal(new[] { "无法确定设备位置" }, Log.Errors);
        Assert.Equal((31.25f, 121.5f), (LocationExtensions.latitude, LocationExtensions.longitude));
    }

    [Fact]
    public void Two_requests_that_both_see_the_service_running_both_get_the_fix()
    {
        // With no delay the status is Running as soon as Start is called, and both requests are
        // made before a frame passes, so neither finds the service stopped by the other.
        World.Location = new FakeLocation { ReadyAfter = 0f };
        var second = new List<bool>();

        LocationExtensions.StartSerachGPS(Callback);
        LocationExtensions.StartSerachGPS(second.Add);
        Host.RunUntil(() => _results.Count == 1 && second.Count == 1, 600, "both location callbacks");

        Assert.Equal(new[] { true }, _results);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(31.25f, LocationExtensions.latitude);
    }
}
