using System.Text;

namespace ContentBuilder;

/// <summary>Reads a readable source as UTF-8, strictly: a byte sequence that is not UTF-8 fails the source instead of becoming replacement characters in a shipped file.</summary>
internal static class SourceText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of the bytes, without a leading byte-order mark.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            return Strict.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"not UTF-8 text (byte {e.Index} of a bad sequence)", e);
        }
    }

    /// <summary>The text as UTF-8 bytes, without a byte-order mark.</summary>
    public static byte[] Encode(string text) => Strict.GetBytes(text);
}
