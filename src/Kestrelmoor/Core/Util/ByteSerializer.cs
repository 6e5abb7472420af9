using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrelmoor.Core.Util;

/// <summary>
/// Turns a plain record (for example a map of advert-unlock records) into bytes and back. The bytes are
/// the UTF-8 JSON text of the record's public fields and properties, read back as the declared type only:
/// no type names are stored or resolved, so stored bytes can never make the reader create an object of
/// another type. The stored preferences keep the bytes as decimal numbers joined by a separator
/// (<see cref="ToDecimalText"/>, <see cref="TryFromDecimalText"/>).
/// </summary>
public sealed class ByteSerializer
{
    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

    /// <summary>The record as bytes.</summary>
    public static byte[] ToBytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, s_options);

    /// <summary>The record read from bytes; null when the bytes hold no record.</summary>
    /// <exception cref="JsonException">The bytes are not a record of type <typeparamref name="T"/>.</exception>
    public static T? FromBytes<T>(byte[] bytes) where T : class => JsonSerializer.Deserialize<T>(bytes, s_options);

    /// <summary>The record read from bytes, or false for bytes that hold no record of type <typeparamref name="T"/>.</summary>
    public static bool TryFromBytes<T>(byte[] bytes, out T? value) where T : class
    {
        try
        {
            value = FromBytes<T>(bytes);
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>Each byte as its decimal number (0 to 255), joined by <paramref name="separator"/>.</summary>
    public static string ToDecimalText(byte[] bytes, char separator)
    {
        var sb = new StringBuilder(bytes.Length * 4);
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(bytes[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The bytes of a text written by <see cref="ToDecimalText"/>. A text with a part that is not a number
    /// from 0 to 255 gives false, so a hand-edited value is refused whole instead of read in part.
    /// An empty text is no bytes.
    /// </summary>
    public static bool TryFromDecimalText(string? text, char separator, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (string.IsNullOrEmpty(text)) return true;
        var parts = text.Split(separator);
        var result = new byte[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!byte.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return false;
        bytes = result;
        return true;
    }
}
