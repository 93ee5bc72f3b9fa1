#nullable enable
namespace Quadfall.LevelData;

/// <summary>
/// A reader over one in-memory text, used by the level loader. A line ends at LF, at CR or at
/// CR LF (one break); the text after the last break is the last line.
/// </summary>
public sealed class FastStringReader
{
    private string? _s;
    private int _pos;

    public FastStringReader(string s)
    {
        _s = s ?? throw new ArgumentNullException(nameof(s));
    }

    /// <summary>The next character without moving past it, or −1 at the end.</summary>
    public int Peek()
    {
        var s = Text;
        return _pos < s.Length ? s[_pos] : -1;
    }

    /// <summary>The next character, moving past it, or −1 at the end.</summary>
    public int Read()
    {
        var s = Text;
        return _pos < s.Length ? s[_pos++] : -1;
    }

    /// <summary>Copies up to <paramref name="count"/> characters into <paramref name="buffer"/> from
    /// <paramref name="index"/>; the number copied, 0 at the end.</summary>
    public int Read(char[] buffer, int index, int count)
    {
        if (buffer == null) throw new ArgumentNullException(nameof(buffer));
        // Widened so that a huge index or count cannot wrap round to a small difference.
        if ((long)buffer.Length - index < count) throw new ArgumentException("The buffer has fewer than count places after index.");
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Non-negative number required.");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "Non-negative number required.");
        var s = Text;
        int n = Math.Min(count, s.Length - _pos);
        if (n <= 0) return 0;
        s.CopyTo(_pos, buffer, index, n);
        _pos += n;
        return n;
    }

    /// <summary>The characters up to the next line break, without it; null at the end of the text.</summary>
    public string? ReadLine()
    {
        var s = Text;
        if (_pos >= s.Length) return null;
        int start = _pos;
        int i = s.AsSpan(start).IndexOfAny('\r', '\n');
        if (i < 0)
        {
            _pos = s.Length;
            return s.Substring(start);
        }
        int end = start + i;
        _pos = end + 1;
        if (s[end] == '\r' && _pos < s.Length && s[_pos] == '\n') _pos++;
        return s.Substring(start, end - start);
    }

    /// <summary>All remaining characters (empty at the end).</summary>
    public string ReadToEnd()
    {
        var s = Text;
        var rest = _pos == 0 ? s : s.Substring(_pos);
        _pos = s.Length;
        return rest;
    }

    /// <summary>Releases the text; every later read fails.</summary>
    public void Close()
    {
        _s = null;
        _pos = 0;
    }

    private string Text => _s ?? throw new ReaderClosedException();

    /// <summary>What a read from a closed reader raises.</summary>
    public sealed class ReaderClosedException : ObjectDisposedException
    {
        public const string Text = "Cannot read from a closed MyStringReader";

        public ReaderClosedException() : base("MyStringReader", Text) { }

        public override string Message => Text;
    }
}
