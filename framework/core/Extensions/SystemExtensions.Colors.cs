using System.Globalization;
using Engine;

namespace Tessara;

public static partial class SystemExtensions
{
    /// <summary>"#RRGGBBAA" in upper-case hexadecimal; each channel times 255, rounded half to even, not clamped.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}",
            (int)Math.Round(color.r * 255f, MidpointRounding.ToEven),
            (int)Math.Round(color.g * 255f, MidpointRounding.ToEven),
            (int)Math.Round(color.b * 255f, MidpointRounding.ToEven),
            (int)Math.Round(color.a * 255f, MidpointRounding.ToEven));

    /// <summary>Reads "#RRGGBB" (opaque) or "#RRGGBBAA"; any failure is logged and gives opaque white.</summary>
    public static Color HexToColor(string? hex)
    {
        string text = (hex ?? string.Empty).Replace("#", string.Empty);
        if (text.Length == 6) text += "FF";
        try
        {
            if (hex is null) throw new ArgumentNullException(nameof(hex));
            if (text.Length < 8) throw new FormatException($"a colour needs 6 or 8 hexadecimal digits, got {text.Length}");
            // Hex digits only: HexNumber would also take a blank as a digit pair's padding (" F" as 0x0F).
            byte r = byte.Parse(text.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            byte g = byte.Parse(text.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            byte b = byte.Parse(text.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            byte a = byte.Parse(text.AsSpan(6, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            ULogger.Error(0, "{0} HexToColor Faild,Exception:{1}", text, e);
            return new Color(1f, 1f, 1f, 1f);
        }
    }

    /// <summary>The colour (r, g, b) / 255, opaque.</summary>
    public static Color ColorForm255(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
