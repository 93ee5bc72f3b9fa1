/*
 * Checks the text record in which a player's card travels: Local builds a card, Format writes it
 * and Parse reads it back. Format keeps separators out of the fields, while Parse accepts damaged
 * records and falls back to defaults.
 */
using Quadfall.Battle;

namespace Quadfall.Tests.Battle;

public class PlayerCardTests
{
    [Fact]
    public void A_card_is_seven_fields_joined_by_carets()
    {
        var card = PlayerCard.Local("Player 4821", "", 12, "kr", 3, 5, 14);
        Assert.Equal("Player 4821^NULL^12^kr^3^5^14", card.Format());

        var back = PlayerCard.Parse(card.Format());
        Assert.Equal(("Player 4821", "NULL", 12, "kr", 3, 5, 14),
            (back.nickname, back.picture, back.level, back.country, back.wins, back.losses, back.points));
    }

    /// <summary>
    /// The limit is strict: exactly ten characters becomes "NULL". An address holding a separator
    /// is replaced whole, not stripped, since a stripped one would point elsewhere.
    /// </summary>
    [Theory]
    [InlineData("0123456789", "NULL")]                       // 10 characters: not sent
    [InlineData("https://a.b/c", "https://a.b/c")]           // longer: sent
    [InlineData(null, "NULL")]
    [InlineData("https://a.b/$x^y", "NULL")]                 // would break the record
    public void The_picture_address_is_sent_only_when_longer_than_ten_characters_and_safe(string address, string sent)
    {
        Assert.Equal(sent, PlayerCard.Parse(PlayerCard.Local("n", address, 0, "", 0, 0, 0).Format()).picture);
    }

    [Fact]
    public void Separators_in_the_text_fields_never_reach_the_record()
    {
        var text = PlayerCard.Local("A^B$C", null, 1, "k^r", 0, 0, 0).Format();
        Assert.Equal("ABC^NULL^1^kr^0^0^0", text);
        Assert.Equal(7, text.Split('^').Length);
    }

    /// <summary>
    /// Missing fields, a level that is no number and one too big for an int read as defaults, and
    /// extra fields are ignored. Parse does not limit the range: -4 stays -4.
    /// </summary>
    [Theory]
    [InlineData("", "", "NULL", 0)]
    [InlineData("Bob", "Bob", "NULL", 0)]
    [InlineData("Bob^http://x.y/z.png^abc", "Bob", "http://x.y/z.png", 0)]
    [InlineData("Bob^NULL^99999999999^kr^1^2^3^extra", "Bob", "NULL", 0)]
    [InlineData("Bob^NULL^-4^kr^1^2^3", "Bob", "NULL", -4)]
    public void A_bad_record_from_a_peer_reads_without_failing(string record, string nick, string picture, int level)
    {
        var c = PlayerCard.Parse(record);
        Assert.Equal((nick, picture, level), (c.nickname, c.picture, c.level));
    }
}
