/*
 * Pins down how FastStringReader splits lines, moves through its text and fails. The tests take a
 * new reader each and call it in sequence, since each read starts where the last one stopped. At
 * the end of the text the character reads give -1, ReadLine gives null and ReadToEnd gives an
 * empty string.
 */
using Quadfall.LevelData;

namespace Quadfall.Tests.levels;

public class FastStringReaderTests
{
    /// <summary>
    /// A final break adds no empty line after it: "\n" holds one empty line, while an empty text
    /// holds none.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb\r\n", new[] { "a", "b" })]
    [InlineData("a\rb\r", new[] { "a", "b" })]
    [InlineData("a\n\rb", new[] { "a", "", "b" })] // LF then CR: two breaks
    [InlineData("a\r\n\r\nb", new[] { "a", "", "b" })]
    [InlineData("\n", new[] { "" })]
    [InlineData("", new string[0])]
    public void Lines_end_at_LF_CR_or_CR_LF_and_the_text_after_the_last_break_is_a_line(string text, string[] lines)
    {
        var r = new FastStringReader(text);
        var got = new List<string>();
        string line;
        while ((line = r.ReadLine()) != null) got.Add(line);
        Assert.Equal(lines, got);
    }

    [Fact]
    public void Characters_are_peeked_read_and_copied()
    {
        var r = new FastStringReader("abcdef");
        Assert.Equal('a', r.Peek());
        Assert.Equal('a', r.Read());
        var buf = new char[8];
        // Offset 2 and count 3 fill buf[2] to buf[4] with "bcd", which leaves the reader at 'e'.
        Assert.Equal(3, r.Read(buf, 2, 3));
        Assert.Equal("bcd", new string(buf, 2, 3));
        Assert.Equal("ef", r.ReadToEnd());
        Assert.Equal(-1, r.Peek());
        Assert.Equal(-1, r.Read());
        Assert.Equal(0, r.Read(buf, 0, 8));
        Assert.Equal("", r.ReadToEnd());
        Assert.Null(r.ReadLine());
    }

    [Fact]
    public void Bad_arguments_fail_with_the_named_errors_in_their_order()
    {
        Assert.Equal("s", Assert.Throws<ArgumentNullException>(() => new FastStringReader(null)).ParamName);
        var r = new FastStringReader("abc");
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => r.Read(null, -1, -1)).ParamName);
        // Too few places is tested before the signs.
        Assert.IsType<ArgumentException>(Assert.ThrowsAny<ArgumentException>(() => r.Read(new char[4], -1, 9)));
        // From offset 2 only 4 - 2 = 2 places are left for 3 characters. IsType wants the exact
        // class, so the derived ArgumentOutOfRangeException would not pass here.
        Assert.IsType<ArgumentException>(Assert.ThrowsAny<ArgumentException>(() => r.Read(new char[4], 2, 3)));
        // Offset plus count would wrap round to -2 in 32 bits and look as if it fitted, so the
        // room has to be tested without that sum.
        Assert.IsType<ArgumentException>(Assert.ThrowsAny<ArgumentException>(() => r.Read(new char[4], int.MaxValue, int.MaxValue)));
        // Here 4 - (-1) = 5 places are enough for one character, so the sign test is the one that
        // fails.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Read(new char[4], -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Read(new char[4], 1, -1));
        Assert.Equal('a', r.Read()); // nothing moved
    }

    [Fact]
    public void A_closed_reader_fails_every_read_with_the_MyStringReader_error()
    {
        var r = new FastStringReader("abc");
        r.Close();
        var reads = new Action[] { () => r.Peek(), () => r.Read(), () => r.Read(new char[2], 0, 1), () => r.ReadLine(), () => r.ReadToEnd() };
        foreach (var read in reads)
        {
            var e = Assert.ThrowsAny<ObjectDisposedException>(read);
            Assert.Equal("MyStringReader", e.ObjectName);
            Assert.Equal("Cannot read from a closed MyStringReader", e.Message);
        }
    }
}
