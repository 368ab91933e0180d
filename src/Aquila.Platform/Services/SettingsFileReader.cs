using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Aquila.Platform;

/// <summary>
/// A forgiving reader of the settings file. It walks the bytes once, without recursion, and keeps
/// every section and value it can read in full; a damaged value (bad UTF-8, a lone surrogate, a
/// number outside JSON's grammar, a value cut off by the end of the file) is dropped on its own and
/// reading goes on at the next member. Strings never span a line break (our writer escapes them),
/// so a string whose closing quote is lost ends at its line and the next line reads normally.
/// Nothing in here throws for any input but one with no settings object at all.
/// </summary>
internal sealed class SettingsFileReader
{
    private readonly byte[] s;
    private int pos;
    private readonly SettingsFileFormat.Contents result = new();
    private bool truncatedLogged;

    private SettingsFileReader(byte[] bytes, int start)
    {
        s = bytes;
        pos = start;
    }

    /// <summary>Reads the file. Throws InvalidDataException only when it holds no settings object.</summary>
    public static SettingsFileFormat.Contents Read(byte[] bytes, int start)
    {
        var reader = new SettingsFileReader(bytes, start);
        reader.ReadTop();
        return reader.result;
    }

    private bool Eof => pos >= s.Length;

    private void ReadTop()
    {
        SkipSpace();
        if (Eof) throw new InvalidDataException("the file is empty");
        if (s[pos] != '{')
            throw new InvalidDataException(s[pos] == '[' ? "the top level is a list, not an object" : $"it does not start with a settings object (byte {pos})");
        pos++;

        // A typed section is kept apart until the end so that a repeated one replaces the earlier
        // one instead of mixing with it; the last occurrence wins, as JSON readers usually do.
        var typed = new Dictionary<string, Dictionary<string, SettingValue>>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            SkipSpace();
            if (Eof) { Truncated(); break; }
            byte b = s[pos];
            if (b == '}') { pos++; break; }
            if (b == ',') { pos++; continue; }
            if (!TryReadName(null, out string? name)) continue;

            if (!seen.Add(name)) Problem($"the section '{name}' appears more than once; the last one is used");
            SkipSpace();
            if (name == "version") { SkipValue(); continue; }
            if (Eof) { Truncated(); break; }
            if (s[pos] != '{')
            {
                Dropped($"'{name}' is {DescribeAt()}, not a section of settings; it is dropped");
                if (name is "int" or "float" or "string") typed.Remove(name);
                else result.Sections.Remove(name);
                SkipValue();
                continue;
            }
            if (name is "int" or "float" or "string") typed[name] = ReadTyped(name);
            else result.Sections[name] = ReadNamed(name);
        }
        SkipSpace();
        if (!Eof) Problem($"there is text after the settings (byte {pos}); it is ignored");

        foreach (string name in (ReadOnlySpan<string>)["int", "float", "string"])
            if (typed.TryGetValue(name, out var entries))
                foreach (var kv in entries) result.Values[kv.Key] = kv.Value;
    }

    // ---- sections ----

    private Dictionary<string, SettingValue> ReadTyped(string section)
    {
        var into = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        pos++; // '{'
        while (NextMember(section, out string? key))
        {
            SettingValue? v = section switch
            {
                "int" => ReadIntValue(key),
                "float" => ReadFloatValue(key),
                _ => ReadStringValue(section, key),
            };
            if (v is not { } value) { into.Remove(key); continue; }
            if (into.ContainsKey(key)) Problem($"the setting '{key}' appears more than once in '{section}'; the last value is used");
            into[key] = value;
        }
        return into;
    }

    private Dictionary<string, string> ReadNamed(string section)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        pos++; // '{'
        while (NextMember(section, out string? key))
        {
            if (ReadStringValue(section, key) is not { } value) { into.Remove(key); continue; }
            if (into.ContainsKey(key)) Problem($"the entry '{key}' appears more than once in '{section}'; the last value is used");
            into[key] = value.S!;
        }
        return into;
    }

    /// <summary>
    /// Moves to the next member of a section and reads its name and colon; false at the section's
    /// end or the file's. Members that cannot be named are skipped here.
    /// </summary>
    private bool NextMember(string section, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        while (true)
        {
            key = null;
            SkipSpace();
            if (Eof) { Truncated(); return false; }
            byte b = s[pos];
            if (b == '}') { pos++; return false; }
            if (b == ',') { pos++; continue; }
            if (TryReadName(section, out key))
            {
                SkipSpace();
                if (!Eof) return true;
                Truncated();
                return false;
            }
        }
    }

    /// <summary>Reads `"name" :`; on anything else logs it, skips to the next member and returns false.</summary>
    private bool TryReadName(string? section, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        name = null;
        string where = section is null ? "the file" : $"'{section}'";
        if (s[pos] != '"')
        {
            Dropped($"unexpected text in {where} at byte {pos}; it is skipped");
            SkipToNextMember(advance: true);
            return false;
        }
        int at = pos;
        var text = ReadString(out bool closed);
        if (!closed)
        {
            if (Eof) Truncated();
            else Dropped($"a name in {where} at byte {at} has no closing quote; that line is skipped");
            SkipToNextMember(advance: false);
            return false;
        }
        if (text is null)
        {
            Dropped($"a name in {where} at byte {at} is not valid text; it is dropped with its value");
            SkipValueAfterColon();
            return false;
        }
        SkipSpace();
        if (Eof) { Truncated(); return false; }
        if (s[pos] != ':')
        {
            Dropped($"'{text}' in {where} has no value; it is dropped");
            SkipToNextMember(advance: false);
            return false;
        }
        pos++;
        name = text;
        return true;
    }

    // ---- values ----

    private SettingValue? ReadIntValue(string key)
    {
        if (!ReadBareValue("int", key, out string? token)) return null;
        if (IsJsonNumber(token) && double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
        {
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return new SettingValue(i);
            if (d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return new SettingValue((int)d);
        }
        Dropped($"the setting '{key}' in 'int' is not an integer; it is dropped");
        return null;
    }

    private SettingValue? ReadFloatValue(string key)
    {
        // Non-finite values are written as text; the bare words are read too.
        if (!Eof && s[pos] == '"')
        {
            var text = ReadStringValue("float", key);
            if (text is { } t && float.TryParse(t.S, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return new SettingValue(f);
            if (text is not null) Dropped($"the setting '{key}' in 'float' is not a number; it is dropped");
            return null;
        }
        if (!ReadBareValue("float", key, out string? token)) return null;
        switch (token)
        {
            case "NaN": return new SettingValue(float.NaN);
            case "Infinity": return new SettingValue(float.PositiveInfinity);
            case "-Infinity": return new SettingValue(float.NegativeInfinity);
        }
        if (IsJsonNumber(token) && double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && float.IsFinite((float)d))
            return new SettingValue((float)d);
        Dropped($"the setting '{key}' in 'float' is not a number; it is dropped");
        return null;
    }

    /// <summary>A string value; in named sections and "string", other well-formed JSON is kept as its text.</summary>
    private SettingValue? ReadStringValue(string section, string key)
    {
        if (s[pos] == '"')
        {
            int at = pos;
            var text = ReadString(out bool closed);
            if (!closed)
            {
                if (Eof) Truncated();
                else Dropped($"the value of '{key}' in '{section}' has no closing quote; it is dropped");
                SkipToNextMember(advance: false);
                return null;
            }
            if (!EndOfValue(section, key)) return null;
            if (text is null)
            {
                Dropped($"the value of '{key}' in '{section}' (byte {at}) is not valid text; it is dropped");
                return null;
            }
            return new SettingValue(text);
        }
        int start = pos;
        if (!SkipValue()) { Truncated(); return null; }
        int end = pos;
        if (!EndOfValue(section, key)) return null;
        // Any other value is kept as its JSON text, when it is JSON.
        var raw = new ReadOnlyMemory<byte>(s, start, end - start);
        try
        {
            using var doc = JsonDocument.Parse(raw);
            return new SettingValue(doc.RootElement.GetRawText());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            Dropped($"the value of '{key}' in '{section}' is not readable; it is dropped");
            return null;
        }
    }

    /// <summary>
    /// A value without quotes (a number or a word): true with its text when it was followed by a
    /// separator, so it is known to be whole. Objects, lists and texts where a number belongs are
    /// dropped.
    /// </summary>
    private bool ReadBareValue(string section, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? token)
    {
        token = null;
        byte b = s[pos];
        if (b is (byte)'{' or (byte)'[' or (byte)'"')
        {
            bool whole = SkipValue();
            if (!whole) { Truncated(); return false; }
            if (EndOfValue(section, key))
                Dropped($"the setting '{key}' in '{section}' is not {(section == "int" ? "an integer" : "a number")}; it is dropped");
            return false;
        }
        int start = pos;
        while (!Eof && !IsSeparator(s[pos])) pos++;
        if (Eof) { Truncated(); return false; }
        if (pos == start)
        {
            Dropped($"the setting '{key}' in '{section}' has no value; it is dropped");
            SkipToNextMember(advance: true);
            return false;
        }
        string text = Encoding.ASCII.GetString(s, start, pos - start);
        if (!EndOfValue(section, key)) return false;
        token = text;
        return true;
    }

    /// <summary>After a value: a comma, the section's end or the next name must follow; else the value is dropped.</summary>
    private bool EndOfValue(string section, string key)
    {
        SkipSpace();
        if (Eof) { Truncated(); return false; }
        byte b = s[pos];
        if (b is (byte)',' or (byte)'}') return true;
        if (b == '"') { Problem($"a comma is missing after '{key}' in '{section}'"); return true; }
        Dropped($"the value of '{key}' in '{section}' is followed by unexpected text; it is dropped");
        SkipToNextMember(advance: false);
        return false;
    }

    // ---- scanning ----

    /// <summary>
    /// Reads a string at the opening quote. Returns its text, or null when it is not valid text
    /// (bad UTF-8, a raw control character, an unknown escape, a lone surrogate); closed tells
    /// whether its closing quote was found before the end of the line.
    /// </summary>
    private string? ReadString(out bool closed)
    {
        pos++; // opening quote
        var sb = new StringBuilder();
        bool valid = true;
        closed = false;
        while (!Eof)
        {
            byte b = s[pos];
            if (b == '"') { pos++; closed = true; break; }
            if (b is (byte)'\n' or (byte)'\r') break; // a lost closing quote: the string ends with its line
            if (b < 0x20) { valid = false; pos++; continue; }
            if (b == '\\')
            {
                if (pos + 1 >= s.Length) { pos = s.Length; break; }
                byte e = s[pos + 1];
                pos += 2;
                switch (e)
                {
                    case (byte)'"': sb.Append('"'); break;
                    case (byte)'\\': sb.Append('\\'); break;
                    case (byte)'/': sb.Append('/'); break;
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        if (TryHex4(out int unit)) sb.Append((char)unit);
                        else valid = false;
                        break;
                    case (byte)'\n' or (byte)'\r': valid = false; pos--; break;
                    default: valid = false; break;
                }
                continue;
            }
            if (b < 0x80) { sb.Append((char)b); pos++; continue; }
            var status = Rune.DecodeFromUtf8(s.AsSpan(pos), out Rune rune, out int used);
            if (status != System.Buffers.OperationStatus.Done) { valid = false; pos += Math.Max(1, used); continue; }
            sb.Append(rune.ToString());
            pos += used;
        }
        if (!valid) return null;
        string text = sb.ToString();
        // Escaped surrogates must pair up: a lone one cannot be written back as UTF-8.
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return null;
        }
        return text;
    }

    private bool TryHex4(out int value)
    {
        value = 0;
        if (pos + 4 > s.Length) { pos = s.Length; return false; }
        for (int i = 0; i < 4; i++)
        {
            int d = HexDigit(s[pos + i]);
            if (d < 0) return false;
            value = value * 16 + d;
        }
        pos += 4;
        return true;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Skips one value of any kind and depth (no recursion); false when the file ends first. An
    /// object or list whose closing bracket is lost runs to the end of the file.
    /// </summary>
    private bool SkipValue()
    {
        SkipSpace();
        if (Eof) return false;
        byte b = s[pos];
        if (b == '"') { ReadString(out bool closed); return closed || !Eof; }
        if (b is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            while (!Eof)
            {
                byte c = s[pos];
                if (c == '"') { ReadString(out _); continue; }
                pos++;
                if (c is (byte)'{' or (byte)'[') depth++;
                else if (c is (byte)'}' or (byte)']' && --depth == 0) return true;
            }
            return false;
        }
        int start = pos;
        while (!Eof && !IsSeparator(s[pos])) pos++;
        if (pos == start && !Eof) pos++; // a stray separator
        return !Eof;
    }

    /// <summary>Skips the rest of a member whose name could not be read: its colon and value, if any.</summary>
    private void SkipValueAfterColon()
    {
        SkipSpace();
        if (!Eof && s[pos] == ':') { pos++; SkipValue(); }
        SkipToNextMember(advance: false);
    }

    /// <summary>
    /// Moves to the next comma or closing brace of the current section, stepping over nested
    /// values and strings; advance first steps over the byte at the position.
    /// </summary>
    private void SkipToNextMember(bool advance)
    {
        if (advance && !Eof && s[pos] is not ((byte)',' or (byte)'}')) pos++;
        int depth = 0;
        while (!Eof)
        {
            byte c = s[pos];
            if (c == '"') { ReadString(out _); continue; }
            if (depth == 0 && c is (byte)',' or (byte)'}') return;
            pos++;
            if (c is (byte)'{' or (byte)'[') depth++;
            else if (c is (byte)'}' or (byte)']' && depth > 0) depth--;
        }
    }

    private void SkipSpace()
    {
        while (!Eof && s[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') pos++;
    }

    private static bool IsSeparator(byte b) =>
        b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)',' or (byte)'}' or (byte)']' or (byte)':' or (byte)'"' or (byte)'{' or (byte)'[';

    /// <summary>JSON's number grammar: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    internal static bool IsJsonNumber(string t)
    {
        int i = 0, n = t.Length;
        if (i < n && t[i] == '-') i++;
        if (i >= n) return false;
        if (t[i] == '0') i++;
        else if (t[i] is >= '1' and <= '9') while (i < n && char.IsAsciiDigit(t[i])) i++;
        else return false;
        if (i < n && t[i] == '.')
        {
            int f = ++i;
            while (i < n && char.IsAsciiDigit(t[i])) i++;
            if (i == f) return false;
        }
        if (i < n && t[i] is 'e' or 'E')
        {
            i++;
            if (i < n && t[i] is '+' or '-') i++;
            int e = i;
            while (i < n && char.IsAsciiDigit(t[i])) i++;
            if (i == e) return false;
        }
        return i == n;
    }

    private string DescribeAt() => s[pos] switch
    {
        (byte)'[' => "a list",
        (byte)'"' => "a text",
        (byte)'t' or (byte)'f' => "true or false",
        (byte)'n' => "null",
        (byte)'-' or (>= (byte)'0' and <= (byte)'9') => "a number",
        _ => "not an object",
    };

    private void Truncated()
    {
        if (truncatedLogged) return;
        truncatedLogged = true;
        result.Dropped++;
        result.Problems.Add("the file ends early; what was cut off is dropped");
    }

    private void Dropped(string problem)
    {
        result.Dropped++;
        result.Problems.Add(problem);
    }

    private void Problem(string problem) => result.Problems.Add(problem);
}
