/*
 * Parses a hand-history text in one forward pass and returns its keys and values. Read makes a
 * private reader for each call and loops: skip blank lines, take a key, an equals sign and a
 * value, then demand the end of the line. The methods share one cursor, and each leaves it just
 * past what it has consumed. Value chooses a parser by the first character, and Array calls back
 * into Value, so arrays may nest. Error derives its line number from the same cursor.
 */
using System.Globalization;
using System.Text;

namespace Vantelo.Testing.HandHistory;

/// <summary>Reads the part of TOML a hand-history file uses: top-level key/value pairs with strings, integers, floats, booleans, local times and arrays.</summary>
/// <remarks>
/// Written from the TOML rules, independently of the game's writer, so a test reading its files back checks the
/// writer's escaping and layout too. Anything outside that part (tables, inline tables, dates) is refused with a
/// <see cref="FormatException"/>, as are duplicate keys, bad escapes and unterminated values.
/// </remarks>
public sealed class TomlReader
{
    private readonly string text;
    /// <summary>
    /// Index of the next unread character. It only moves forward.
    /// </summary>
    private int at;

    private TomlReader(string text) => this.text = text;

    /// <summary>The document's keys and values: string, long, double, bool, <see cref="TimeOnly"/> or a list of those.</summary>
    public static IReadOnlyDictionary<string, object> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new TomlReader(text);
        // Keys compare ordinally, so "Pot" and "pot" are two keys and not a duplicate.
        var document = new Dictionary<string, object>(StringComparer.Ordinal);
        while (true)
        {
            reader.SkipBlankLines();
            if (reader.AtEnd)
            {
                return document;
            }
            var key = reader.Key();
            reader.SkipSpaces();
            reader.Expect('=');
            reader.SkipSpaces();
            var value = reader.Value();
            // Runs before the duplicate check and stops in front of the line break, so a duplicate
            // is reported with the line its value ends on.
            reader.EndOfLine();
            if (!document.TryAdd(key, value))
            {
                throw reader.Error("the key '" + key + "' is defined twice");
            }
        }
    }

    private bool AtEnd => at >= text.Length;

    /// <summary>
    /// The '\0' past the end lets callers test a character without a bounds check. Loops that run
    /// while a character is not something must test AtEnd as well, because '\0' would satisfy them
    /// for ever.
    /// </summary>
    private char Peek => at < text.Length ? text[at] : '\0';

    private string Key()
    {
        if (Peek == '[')
        {
            throw Error("tables are not part of a hand-history file");
        }
        if (Peek == '"')
        {
            return BasicString();
        }
        // A bare key ends at the first other character, so "a.b = 1" yields the key "a" and then
        // fails where '=' is expected.
        var start = at;
        while (char.IsAsciiLetterOrDigit(Peek) || Peek is '_' or '-')
        {
            at++;
        }
        return at > start ? text[start..at] : throw Error("a key was expected");
    }

    private object Value()
    {
        switch (Peek)
        {
            case '"':
                return BasicString();
            case '\'':
                return LiteralString();
            case '[':
                return Array();
            case '{':
                throw Error("inline tables are not part of a hand-history file");
        }
        var start = at;
        // The comma and the closing bracket end a token so that "[1,2]" splits without spaces.
        while (!AtEnd && Peek is not (',' or ']' or '#' or '\n' or '\r' or ' ' or '\t'))
        {
            at++;
        }
        var token = text[start..at];
        // The order decides the type: "42" would also parse as a double, so the integer test comes
        // first. The digit test on the last number arm keeps out words such as "NaN", which
        // double.TryParse accepts. An empty token, as after "key =", ends in the error.
        return token switch
        {
            "true" => true,
            "false" => false,
            _ when IsInteger(token) => long.Parse(token.Replace("_", string.Empty, StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            _ when TimeOnly.TryParseExact(token, ["HH':'mm':'ss", "HH':'mm':'ss'.'FFFFFFF"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) => time,
            _ when double.TryParse(token.Replace("_", string.Empty, StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && token.Any(char.IsAsciiDigit) => number,
            _ => throw Error("'" + token + "' is no value"),
        };
    }

    private static bool IsInteger(string token)
    {
        // The sign is dropped before the digits are judged. "1_000" and "-5" pass; "_1", "1_" and
        // "1__0" do not, nor does a number of several digits that starts with 0.
        var digits = token.StartsWith('+') || token.StartsWith('-') ? token[1..] : token;
        return digits.Length > 0 && digits.All(c => char.IsAsciiDigit(c) || c == '_') && char.IsAsciiDigit(digits[0]) && char.IsAsciiDigit(digits[^1])
            && !digits.Contains("__", StringComparison.Ordinal) && (digits.Length == 1 || digits[0] != '0');
    }

    private List<object> Array()
    {
        Expect('[');
        var items = new List<object>();
        while (true)
        {
            SkipBlankLines();
            if (Peek == ']')
            {
                at++;
                return items;
            }
            items.Add(Value());
            SkipBlankLines();
            // After a comma the loop meets the bracket test again, so "[1, 2, ]" gives two items.
            // Without a comma the array must close, so "[1 2]" fails at the 2.
            if (Peek == ',')
            {
                at++;
                continue;
            }
            SkipBlankLines();
            Expect(']');
            return items;
        }
    }

    private string BasicString()
    {
        Expect('"');
        var value = new StringBuilder();
        while (true)
        {
            // Must come before the read below, which would otherwise run past the text.
            if (AtEnd || Peek is '\n' or '\r')
            {
                throw Error("a string is not closed on its line");
            }
            var c = text[at++];
            if (c == '"')
            {
                return value.ToString();
            }
            if (c != '\\')
            {
                if (char.IsControl(c) && c != '\t')
                {
                    throw Error("a control character must be escaped in a string");
                }
                value.Append(c);
                continue;
            }
            // A backslash as the last character yields '\0' here and so falls into the default
            // error.
            var escape = AtEnd ? '\0' : text[at++];
            switch (escape)
            {
                case '"': value.Append('"'); break;
                case '\\': value.Append('\\'); break;
                case 'n': value.Append('\n'); break;
                case 't': value.Append('\t'); break;
                case 'r': value.Append('\r'); break;
                case 'b': value.Append('\b'); break;
                case 'f': value.Append('\f'); break;
                case 'u': value.Append(char.ConvertFromUtf32(Hex(4))); break;
                case 'U': value.Append(char.ConvertFromUtf32(Hex(8))); break;
                default: throw Error("'\\" + escape + "' is no escape");
            }
        }
    }

    private int Hex(int digits)
    {
        // The length is tested first because AsSpan throws on a range beyond the text. The style
        // allows neither signs nor blanks, so all the characters must be hex digits.
        if (at + digits > text.Length || !int.TryParse(text.AsSpan(at, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
        {
            throw Error("a unicode escape needs " + digits + " hex digits");
        }
        at += digits;
        return code;
    }

    private string LiteralString()
    {
        Expect('\'');
        var end = text.IndexOf('\'', at);
        var line = text.IndexOf('\n', at);
        // A closing quote found beyond the next line break belongs to a later line, so it does not
        // count. Backslashes stay as they are, since this form has no escapes.
        if (end < 0 || (line >= 0 && line < end))
        {
            throw Error("a string is not closed on its line");
        }
        var value = text[at..end];
        at = end + 1;
        return value;
    }

    /// <summary>Skips spaces, comments and line ends.</summary>
    private void SkipBlankLines()
    {
        while (!AtEnd)
        {
            if (Peek is ' ' or '\t' or '\n' or '\r')
            {
                at++;
            }
            else if (Peek == '#')
            {
                SkipComment();
            }
            else
            {
                return;
            }
        }
    }

    private void SkipSpaces()
    {
        while (Peek is ' ' or '\t')
        {
            at++;
        }
    }

    private void SkipComment()
    {
        while (!AtEnd && Peek != '\n')
        {
            at++;
        }
    }

    private void EndOfLine()
    {
        SkipSpaces();
        if (Peek == '#')
        {
            SkipComment();
        }
        // Takes the first half of a CRLF line end. The '\n' itself is left for SkipBlankLines in
        // the next round of Read.
        if (Peek == '\r')
        {
            at++;
        }
        if (!AtEnd && Peek != '\n')
        {
            throw Error("the line goes on after its value");
        }
    }

    private void Expect(char c)
    {
        if (Peek != c)
        {
            throw Error("'" + c + "' was expected");
        }
        at++;
    }

    private FormatException Error(string what)
    {
        var line = 1 + text.AsSpan(0, Math.Min(at, text.Length)).Count('\n');
        return new FormatException("TOML line " + line.ToString(CultureInfo.InvariantCulture) + ": " + what);
    }
}
