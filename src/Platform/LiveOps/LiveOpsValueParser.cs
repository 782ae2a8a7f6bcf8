using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// How the live-ops client reads a flag's value text as a typed value. White space outside double-quoted runs is
/// dropped first, so a record arrives as compact JSON and a plain-text string loses its spaces. Numbers and bools
/// are read with the invariant culture, whatever the device's language.
/// </summary>
public static class LiveOpsValueParser
{
    /// <summary>The value text read as <typeparamref name="T"/>; a <see cref="FormatException"/> when it is not one.</summary>
    public static T Parse<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var compact = RemoveWhiteSpace(text);
        object? result = typeof(T) switch
        {
            var t when t == typeof(string) => ParseString(compact),
            var t when t == typeof(bool) => ParseBool(compact),
            var t when t == typeof(int) => ParseNumber(compact, static (s, c) => (int.TryParse(s, NumberStyles.Integer, c, out var v), v)),
            var t when t == typeof(long) => ParseNumber(compact, static (s, c) => (long.TryParse(s, NumberStyles.Integer, c, out var v), v)),
            var t when t == typeof(float) => ParseNumber(compact, static (s, c) => (float.TryParse(s, NumberStyles.Float, c, out var v), v)),
            var t when t == typeof(double) => ParseNumber(compact, static (s, c) => (double.TryParse(s, NumberStyles.Float, c, out var v), v)),
            _ => ParseJson<T>(compact),
        };
        return (T)result!;
    }

    /// <summary>The text without any white space that lies outside a double-quoted run (escaped quotes stay inside it).</summary>
    public static string RemoveWhiteSpace(string text)
    {
        var builder = new StringBuilder(text.Length);
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                builder.Append(c);
                if (c == '\\' && i + 1 < text.Length) builder.Append(text[++i]);
                else if (c == '"') quoted = false;
            }
            else if (c == '"')
            {
                quoted = true;
                builder.Append(c);
            }
            else if (!char.IsWhiteSpace(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static string ParseString(string text)
    {
        if (text.Length == 0) return string.Empty;
        if (!IsQuote(text[0]) && !IsQuote(text[^1])) return text;
        // Either end being a quote marks a quoted text; both ends go, whatever the other one was.
        return text.Length <= 2 ? string.Empty : Unescape(text, 1, text.Length - 2);
    }

    private static bool IsQuote(char c) => c is '"' or '\'';

    private static string Unescape(string text, int start, int length)
    {
        var builder = new StringBuilder(length);
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= end)
            {
                builder.Append(c);
                continue;
            }

            var next = text[i + 1];
            switch (next)
            {
                case '"' or '\\' or '/':
                    builder.Append(next);
                    i++;
                    break;
                case 'b': builder.Append('\b'); i++; break;
                case 'f': builder.Append('\f'); i++; break;
                case 'n': builder.Append('\n'); i++; break;
                case 'r': builder.Append('\r'); i++; break;
                case 't': builder.Append('\t'); i++; break;
                case 'u':
                    if (i + 6 <= end && ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                    {
                        builder.Append((char)unit);
                        i += 5;
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        return builder.ToString();
    }

    private static bool ParseBool(string text)
    {
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException($"'{text}' is not True or False.");
    }

    private static TNumber ParseNumber<TNumber>(string text, Func<string, CultureInfo, (bool Ok, TNumber Value)> parse)
    {
        var (ok, value) = parse(text, CultureInfo.InvariantCulture);
        if (!ok) throw new FormatException($"'{text}' is not a {typeof(TNumber).Name}.");
        return value;
    }

    private static T? ParseJson<T>(string text)
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(text, new JsonSerializerSettings { Culture = CultureInfo.InvariantCulture });
        }
        catch (JsonException e)
        {
            throw new FormatException($"'{text}' is not a {typeof(T).Name}: {e.Message}", e);
        }
    }
}
