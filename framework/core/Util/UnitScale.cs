namespace Tessara;

/// <summary>Factors that turn the integers stored in tables into engine units.</summary>
public static class UnitScale
{
    /// <summary>Milliseconds to seconds.</summary>
    public const float TIME_SCALE = 0.001f;

    /// <summary>Millimetres to metres.</summary>
    public const float METER_SCALE = 0.001f;

    /// <summary>Thousandths of a degree to degrees.</summary>
    public const float DEGREE_SCALE = 0.001f;

    /// <summary>Ten-thousandths to a fraction of 1.</summary>
    public const float PERCENT_SCALE = 0.0001f;

    /// <summary>Millimetres a second to metres a second.</summary>
    public const float SPEED_SCALE = 0.001f;

    /// <summary>Thousandths to an opacity of 0 to 1.</summary>
    public const float ALPHA_SCALE = 0.001f;

    /// <summary>Thousandths to an attenuation factor.</summary>
    public const float ATTENUATE_SCALE = 0.001f;

    /// <summary>Stored values counted in thousands.</summary>
    public const float AMPLIFY_SCALE = 1000f;
}
