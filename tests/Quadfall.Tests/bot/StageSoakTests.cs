/*
 * Runs the bot through stage and arcade mode by way of StageSoak and checks the figures it
 * returns. Two tests first generate their own layout files with writeFiles, and the third plays
 * the shipped ones. Rule violations arrive as a list in fig.problems, so each test asserts that
 * the list is empty and prints it otherwise. Further thresholds make sure that the run got far
 * enough for an empty list to mean something.
 */
using Quadfall.Bot;
using Quadfall.Platform;
using Quadfall.Tests.modes;
using Xunit.Abstractions;

namespace Quadfall.Tests.bot;

/// <summary>
/// A short soak of stage and arcade mode (the long one is the bench command "soak"): the bot
/// plays files with chained layouts, both hazards and every kind of goal, and every landing must
/// leave the board, its pictures and the score as the rules say, with no exception anywhere.
/// </summary>
[Trait("Category", "Soak")]
public class StageSoakTests
{
    private readonly ITestOutputHelper _out;
    public StageSoakTests(ITestOutputHelper output) => _out = output;

    private static readonly string[] Goals =
    {
        "2_6", "1_3000", "3_2", "4_1", "12_8", "19_6", "8_3", "2_4", "5_1", "13_5",
    };

    /// <summary>Stage files of the test's own: a low layout with chains, hazards on every other one.</summary>
    private static void writeFiles(StageField f, int stages, int rounds)
    {
        // The fixed seed gives the same files on each run. One generator serves all files, so an
        // added or removed draw changes everything generated after it.
        var rng = new System.Random(5);
        for (int n = 1; n <= Math.Max(stages, rounds); n++)
        {
            var rows = new List<string>();
            int height = 2 + rng.Next(5);
            for (int r = 0; r < height; r++)
            {
                var chars = new char[11];
                // The gap column is left empty, so no row starts out full.
                int gap = rng.Next(11);
                for (int c = 0; c < 11; c++)
                {
                    if (c == gap || rng.Next(6) == 0) { chars[c] = '.'; continue; }
                    int kind = 1 + rng.Next(9);
                    int chains = rng.Next(5) == 0 ? 1 + rng.Next(2) : 0;
                    // The character carries kind and chain count together: kind 3 is '3' without
                    // chains, 'c' with one and 'C' with two.
                    chars[c] = chains == 0 ? (char)('0' + kind) : chains == 1 ? (char)('a' + kind - 1) : (char)('A' + kind - 1);
                }
                rows.Add(new string(chars));
            }
            // Even files get lineUp 4 to 7 and multiples of three get makeBlock 3 to 5, so file 6
            // has both and file 5 neither.
            int lineUp = n % 2 == 0 ? 4 + rng.Next(4) : 0, make = n % 3 == 0 ? 3 + rng.Next(3) : 0;
            string status = "{\"startSpeed\":" + rng.Next(40) + ",\"maxSpeed\":" + rng.Next(90) + ",\"increaseSpeed\":" + rng.Next(6)
                + ",\"upSpeed\":2,\"lineUp\":" + lineUp + ",\"makeBlock\":" + make + "}";
            // Every fourth file has a second goal, three places further on in the list: file 4
            // pairs "12_8" with "2_4".
            string goal = Goals[n % Goals.Length], goal2 = n % 4 == 0 ? Goals[(n + 3) % Goals.Length] : "0_0";
            if (n <= stages) f.WriteStage(n, StageField.File_(status, "{\"mission1\":\"" + goal + "\",\"mission2\":\"" + goal2 + "\"}", rows.ToArray()));
            // Arcade files reuse the layout with the chains stripped, so both 'c' and 'C' become
            // '3'.
            if (n <= rounds)
                f.WriteArcade(n, StageField.File_(status, "{\"mission1\":\"2_" + (3 + n % 5) + "\"}",
                    rows.Select(r => new string(r.Select(ch => ch is >= 'a' and <= 'i' ? (char)('1' + ch - 'a') : ch is >= 'A' and <= 'I' ? (char)('1' + ch - 'A') : ch).ToArray())).ToArray()));
        }
    }

    [Fact]
    public void Stage_mode_from_stage_1_keeps_board_pictures_and_score_at_every_landing()
    {
        using var f = new StageField();
        writeFiles(f, stages: 60, rounds: 0);
        var fig = StageSoak.Stage(seed: 3, pieces: 2500);
        _out.WriteLine(fig.ToString());
        Assert.True(fig.problems.Count == 0, string.Join("\n", fig.problems));
        Assert.True(fig.stagesWon >= 10, fig.ToString());
        Assert.True(fig.predicted > 1000, fig.ToString());
    }

    [Fact]
    public void The_shipped_stages_and_rounds_play_cleanly()
    {
        // Cleared before the runs so that earlier settings cannot affect them, and again
        // afterwards so that theirs do not remain.
        Settings.Clear();
        var stage = StageSoak.Stage(seed: 11, pieces: 3000);
        var arcade = StageSoak.Arcade(seed: 12, pieces: 3000);
        Settings.Clear();
        _out.WriteLine("stages: " + stage);
        _out.WriteLine("arcade: " + arcade);
        Assert.True(stage.problems.Count == 0, string.Join("\n", stage.problems));
        Assert.True(arcade.problems.Count == 0, string.Join("\n", arcade.problems));
        Assert.True(stage.stagesWon >= 20, stage.ToString());
    }

    [Fact]
    public void Arcade_mode_through_round_40_keeps_board_pictures_and_score_at_every_landing()
    {
        using var f = new StageField();
        writeFiles(f, stages: 0, rounds: 30);
        var fig = StageSoak.Arcade(seed: 4, pieces: 2500);
        _out.WriteLine(fig.ToString());
        Assert.True(fig.problems.Count == 0, string.Join("\n", fig.problems));
        // Only rounds 1 to 30 were written, so reaching 40 also shows that play goes on beyond the
        // last of them.
        Assert.True(fig.highestRound >= 40, fig.ToString());
    }
}
