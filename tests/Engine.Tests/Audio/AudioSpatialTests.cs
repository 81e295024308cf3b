/*
 * Checks the distance gain and pan formulas of AudioSpatial on plain numbers, with no host or
 * scene.
 */
namespace Engine.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// Between 3 and 10 the gain is (10 - distance) / 7: distance 4 gives 6/7 and 9.3 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 6f / 7f)]
    [InlineData(6.5f, 0.5f)]
    [InlineData(9.3f, 0.1f)]
    [InlineData(10f, 0f)]
    [InlineData(50f, 0f)]
    public void Linear_rolloff_falls_in_a_straight_line_from_the_minimum_to_silence_at_the_maximum(float distance, float gain)
    {
        Assert.Equal(gain, AudioSpatial.DistanceGain(distance, 3f, 10f, AudioRolloffMode.Linear), 5);
    }

    /// <summary>
    /// Distance 4 gives 1/4. From 10 on the gain stays at 1/10, so unlike the linear mode this one
    /// does not reach silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(10f, 0.1f)]
    [InlineData(100f, 0.1f)]
    public void Logarithmic_rolloff_is_minimum_over_distance_held_from_the_maximum_on(float distance, float gain)
    {
        Assert.Equal(gain, AudioSpatial.DistanceGain(distance, 1f, 10f, AudioRolloffMode.Logarithmic), 5);
    }

    [Fact]
    public void A_maximum_at_or_below_the_minimum_is_full_volume_inside_and_silent_outside()
    {
        // The range is empty here, so there is no slope to divide by: a distance equal to the
        // minimum still counts as inside.
        Assert.Equal(1f, AudioSpatial.DistanceGain(5f, 5f, 2f, AudioRolloffMode.Linear));
        Assert.Equal(0f, AudioSpatial.DistanceGain(5.01f, 5f, 2f, AudioRolloffMode.Linear));
    }

    /// <summary>
    /// The pan is x over the vector's length, so (1, 0, 1) gives 1/√2 = 0.7071. The zero vector has
    /// no direction and must give 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-2f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, -5f, 0f)]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0.70710677f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pan_is_the_sine_of_the_angle_from_straight_ahead(float x, float y, float z, float pan)
    {
        Assert.Equal(pan, AudioSpatial.Pan(new Vector3(x, y, z)), 5);
    }
}
