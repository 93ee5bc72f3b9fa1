using System.Globalization;
using System.Text;

namespace Quadfall.Desktop;

/// <summary>
/// The text form of the preference file, version 1:
/// <code>
/// quadfall-prefs 1
/// i&lt;TAB&gt;key&lt;TAB&gt;123
/// s&lt;TAB&gt;key&lt;TAB&gt;text
/// end&lt;TAB&gt;2
/// </code>
/// One line per key. In keys and texts a backslash, tab, line break, carriage return and every
/// other control character or unpaired surrogate is escaped (\\ \t \n \r \uXXXX), so a field never
/// holds a raw tab or line break. The closing line counts the entries, so a cut-off file is
/// recognised as damaged.
/// </summary>
public static class PrefsFileFormat
{
    public const string Header = "quadfall-prefs 1";

    public readonly record struct Entry(bool IsInt, int Int, string? Text);

    public sealed class FormatException : Exception
    {
        public FormatException(string message) : base(message) { }
    }

    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        sb.Append(c).Append(s[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    public static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) throw new FormatException("escape at the end of a field");
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length) throw new FormatException("short \\u escape");
                    if (!int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw new FormatException("bad \\u escape");
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: throw new FormatException($"unknown escape \\{s[i]}");
            }
        }
        return sb.ToString();
    }

    public static byte[] Write(IReadOnlyDictionary<string, Entry> entries)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (e.IsInt) sb.Append("i\t").Append(Escape(key)).Append('\t').Append(e.Int.ToString(CultureInfo.InvariantCulture));
            else sb.Append("s\t").Append(Escape(key)).Append('\t').Append(Escape(e.Text ?? ""));
            sb.Append('\n');
        }
        sb.Append("end\t").Append(entries.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Utf8.GetBytes(sb.ToString());
    }

    /// <summary>Reads a whole file; throws <see cref="FormatException"/> on anything that is not a
    /// complete file of this format.</summary>
    public static Dictionary<string, Entry> Read(byte[] bytes)
    {
        string text;
        try { text = Utf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new FormatException("not UTF-8 text"); }
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header) throw new FormatException("unknown header");
        if (lines[^1] != "") throw new FormatException("the file does not end with a line break");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        for (int n = 1; n < lines.Length - 1; n++)
        {
            var f = lines[n].Split('\t');
            if (f[0] == "end")
            {
                if (n != lines.Length - 2) throw new FormatException("text after the closing line");
                if (f.Length != 2 || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count != result.Count)
                    throw new FormatException("the entry count does not match");
                return result;
            }
            if (f.Length != 3) throw new FormatException($"line {n + 1}: expected three fields");
            var key = Unescape(f[1]);
            if (result.ContainsKey(key)) throw new FormatException($"line {n + 1}: key repeated");
            if (f[0] == "i")
            {
                if (!int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"line {n + 1}: not an integer");
                result[key] = new Entry(true, v, null);
            }
            else if (f[0] == "s") result[key] = new Entry(false, 0, Unescape(f[2]));
            else throw new FormatException($"line {n + 1}: unknown kind");
        }
        throw new FormatException("no closing line (the file was cut off)");
    }

    /// <summary>What can still be read from a damaged file: every entry line that reads correctly on
    /// its own (a line break written as CR LF counts as a line break), the first of a repeated key.
    /// Nothing when the first line is not this format's header: then no line can be trusted.
    /// <paramref name="complete"/> tells that nothing was lost: every line read and the closing
    /// line's count matches.</summary>
    public static Dictionary<string, Entry> Salvage(byte[] bytes, out bool complete)
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        int start = 0, n = 0, lost = 0, counted = -1;
        complete = false;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            int next = end < 0 ? bytes.Length : end + 1;
            if (end < 0) end = bytes.Length;
            int len = end - start;
            if (len > 0 && bytes[start + len - 1] == (byte)'\r') len--;
            string? line;
            try { line = Utf8.GetString(bytes, start, len); }
            catch (DecoderFallbackException) { line = null; }
            start = next;
            if (n++ == 0)
            {
                if (line != Header) return result;
                continue;
            }
            if (line == null || end == bytes.Length) { lost++; continue; } // undecodable, or cut off before its line break
            var f = line.Split('\t');
            if (f.Length == 2 && f[0] == "end" && counted < 0
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                counted = count;
                continue;
            }
            if (f.Length != 3) { lost++; continue; }
            try
            {
                var key = Unescape(f[1]);
                if (result.ContainsKey(key)) { lost++; continue; }
                if (f[0] == "i" && int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    result[key] = new Entry(true, v, null);
                else if (f[0] == "s") result[key] = new Entry(false, 0, Unescape(f[2]));
                else lost++;
            }
            catch (FormatException) { lost++; } // a bad escape: this line only
        }
        complete = n > 0 && lost == 0 && counted == result.Count;
        return result;
    }
}
