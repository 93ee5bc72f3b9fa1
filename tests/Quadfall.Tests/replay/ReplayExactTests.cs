/*
 * Compares games played by the bot with their playback, over the classic, stage and arcade modes.
 * ReplayBotGame records a game and gives its replay, its bytes and a trail of one check per piece;
 * the tests read the bytes back and let ReplayPlayer play them. One test varies the player's
 * settings and the number of games played before. Two more alter a finished recording, to show
 * that the reader refuses other rules and that the player reports a score it does not reach.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.replay;

/// <summary>
/// A game played with the keys by the bot, recorded, written to bytes, read back and played again
/// in a fresh engine comes to the same board and score after every piece, and to the same result.
/// </summary>
public class ReplayExactTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public ReplayExactTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Adds this class's defaults: the first stage, the first game, the player's settings
    /// untouched, and at most 60 * 60 * 4 = 14,400 frames, four minutes at 60 frames a second.
    /// </summary>
    private static ReplayBotGame Record(ReplayMode mode, int seed, int stage = 1, int maxFrames = 60 * 60 * 4,
        Action<MemoryPreferenceStore> prefs = null, int game = 1) => ReplayBotGame.Record(mode, seed, stage, maxFrames, prefs, game);

    [Theory]
    [InlineData(ReplayMode.Classic, 1, 1)]
    [InlineData(ReplayMode.Classic, 2, 1)]
    [InlineData(ReplayMode.Classic, 3, 1)]
    [InlineData(ReplayMode.Classic, 17, 1)]
    [InlineData(ReplayMode.Classic, 1234, 1)]
    [InlineData(ReplayMode.Stage, 4, 1)]
    [InlineData(ReplayMode.Stage, 5, 12)]
    [InlineData(ReplayMode.Stage, 6, 250)]
    [InlineData(ReplayMode.Stage, 7, 900)]
    [InlineData(ReplayMode.Arcade, 8, 1)]
    [InlineData(ReplayMode.Arcade, 9, 1)]
    [InlineData(ReplayMode.Arcade, 10, 1)]
    public void A_bot_game_played_again_is_the_same_after_every_piece(ReplayMode mode, int seed, int stage)
    {
        var rec = Record(mode, seed, stage);
        _out.WriteLine($"{mode} seed {seed}: {rec.replay.pieces} pieces, {rec.replay.frames} frames, score {rec.replay.score}, {rec.replay.events.Count} inputs, {rec.bytes.Length} bytes");
        // A floor under the comparisons: a bot that placed almost nothing would make equal trails
        // meaningless.
        Assert.True(rec.replay.pieces >= 5, $"the bot placed only {rec.replay.pieces} pieces");
        Assert.Equal(rec.replay.pieces, rec.trail.Count);

        var read = ReplayFormat.Read(rec.bytes);
        var outcome = ReplayPlayer.Play(read, keepTrail: true);
        Assert.True(outcome.reproduced, outcome.reason);
        Assert.Equal(rec.trail, outcome.trail);
        Assert.Equal(rec.replay.score, outcome.score);
        // Equal length in frames as well: a playback that came to the same board earlier or later
        // would not be the same game.
        Assert.Equal(rec.replay.frames, outcome.frames);
    }

    // A game after REPLAY (the same screen, the board of the game before cleared), and games with
    // the player's own settings: anticlockwise turns, the left hand, other keys, no ghost.
    [Theory]
    [InlineData(ReplayMode.Classic, 21, 2, "")]
    [InlineData(ReplayMode.Classic, 22, 3, "")]
    [InlineData(ReplayMode.Classic, 23, 2, "rotate")]
    [InlineData(ReplayMode.Classic, 24, 1, "rotate")]
    [InlineData(ReplayMode.Classic, 25, 1, "hand")]
    [InlineData(ReplayMode.Classic, 26, 1, "keys")]
    [InlineData(ReplayMode.Arcade, 27, 1, "rotate")]
    public void A_later_game_and_the_players_settings_play_again_the_same(ReplayMode mode, int seed, int game, string setting)
    {
        // The settings go into the recorded game only. The playback is given nothing but the
        // bytes, so it matches only if the replay carries what the settings changed. An empty
        // setting leaves them alone.
        var rec = Record(mode, seed, stage: 30, game: game, prefs: p =>
        {
            if (setting == "rotate") p.SetInt(PrefKeys.rotate, 1);
            if (setting == "hand") p.SetInt(PrefKeys.hand, 1);
            if (setting == "keys") p.SetString(PrefKeys.keyBindings, "MoveLeft=A,None;MoveRight=D,None;SoftDrop=S,None;HardDrop=W,None;Rotate=K,None;RotateBack=J,None;Hold=L,None;Pause=P,None");
        });
        Assert.True(rec.replay.pieces >= 5, $"the bot placed only {rec.replay.pieces} pieces");
        var outcome = ReplayPlayer.Play(ReplayFormat.Read(rec.bytes), keepTrail: true);
        // Counts the pieces on which both trails agree, purely for the failure message. With
        // trails 5, 8, 9 and 5, 8, 7 it stops at 2, the index of the first differing piece.
        int first = 0;
        while (first < rec.trail.Count && first < outcome.trail.Count && rec.trail[first] == outcome.trail[first]) first++;
        Assert.True(outcome.reproduced, outcome.reason + $" (from piece {first} of {rec.trail.Count}; replayed {outcome.trail.Count})");
        Assert.Equal(rec.trail, outcome.trail);
    }

    [Fact]
    public void A_replay_of_other_rules_is_refused_and_not_played()
    {
        // 600 frames, ten seconds, are enough, since this game is never played back.
        var rec = Record(ReplayMode.Classic, 31, maxFrames: 600);
        rec.replay.rules = Replay.CurrentRules + 1;
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFormat.Read(ReplayFormat.Write(rec.replay)));
        Assert.Contains("another version of the game's rules", e.Message);
    }

    [Fact]
    public void A_replay_that_does_not_come_to_its_score_says_so()
    {
        var rec = Record(ReplayMode.Classic, 32);
        // Changed after the game and then written anew, so the bytes are sound and can be read.
        // Only playing the game through shows that it comes to 100 points less than it claims.
        rec.replay.score += 100;
        var outcome = ReplayPlayer.Play(ReplayFormat.Read(ReplayFormat.Write(rec.replay)));
        Assert.False(outcome.reproduced);
        Assert.Contains("score", outcome.reason);
    }
}
