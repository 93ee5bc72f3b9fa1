/*
 * Builds level texts from a seeded generator and compares LevelParser.Parse with Reference, a slow
 * and plain reading of the same rules. MakeFile chooses between well-formed, damaged, noisy and
 * shipped texts; Reference returns null where the parser must abandon the file. A second test
 * sends such texts through the loader itself and checks what the stage controller hears and
 * whether the old grid stays. A change to the file rules must be made in Reference as well, or the
 * two readings part.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quadfall.LevelData;

namespace Quadfall.Tests.levels;

/// <summary>
/// Random and damaged level files against a plain second reading of the file rules: the loader's
/// parser must agree with it on every file (read or abandoned, and every cell), never throw, and
/// the loader must start nothing on a file it abandons.
/// </summary>
public class LevelFuzzTests
{
    private const int Files = 100_000;

    [Fact]
    public void Random_and_mutated_files_read_as_the_rules_say_and_never_escape()
    {
        // The fixed seed makes each run build the same files, so the number in a failure message
        // finds the same text again.
        var rng = new System.Random(20261224);
        int accepted = 0, abandoned = 0;
        for (int i = 0; i < Files; i++)
        {
            string text = MakeFile(rng, i);
            // Odd files are read with the arcade rule (values divided by ten), even ones with the
            // stage rule.
            bool divide = (i & 1) == 1;
            LevelParser.Result got;
            string error;
            try { got = LevelParser.Parse(text, divide, out error); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"file {i} threw {e.GetType().Name}: {e.Message}\n{text}"); }
            var want = Reference(text, divide);
            if (want == null)
            {
                Assert.True(got == null, $"file {i} should be abandoned:\n{text}");
                // An abandoned file must also come with a reason.
                Assert.False(string.IsNullOrEmpty(error));
                abandoned++;
                continue;
            }
            Assert.True(got != null, $"file {i} should read ({error}):\n{text}");
            Assert.Equal(want.Value.cubes, got.cubes);
            // The line kept by the parser is compared as raw text, so it must be the file's own
            // line and not JSON written anew.
            Assert.Equal(want.Value.status, got.status?.line);
            Assert.Equal(want.Value.mission, got.mission?.line);
            // Whatever the values, checking the keys never throws.
            _ = Levels.Check(got.status, got.mission, !divide);
            accepted++;
        }
        // Both sides of the rules were exercised, on the shipped files too.
        Assert.True(accepted > Files / 10 && abandoned > Files / 10, $"{accepted} read, {abandoned} abandoned");
        // The steps in LoadShipped give 41 stage files (1, 38, up to 1481) and 5 arcade files, 46
        // in all; none are loaded if the solution folder is not found.
        Assert.True(Shipped.Length > 40, "the shipped level files were not found");
    }

    [Fact]
    public void The_loader_starts_nothing_on_a_file_it_abandons()
    {
        using var f = new LevelFixture();
        var rng = new System.Random(7);
        for (int i = 0; i < 2000; i++)
        {
            string text = MakeFile(rng, i);
            f.WriteStage(1, text);
            f.ClearCalls();
            // Holding the array itself lets Assert.Same show that an abandoned load neither
            // replaced nor rebuilt the grid.
            var before = f.loader.cubes;
            f.loader.LoadLevel(1);
            // The loader also checks the keys, so a text that parses can still be refused here;
            // the test therefore goes by the loader's own error and asks that calls and grid agree
            // with it.
            bool ok = f.loader.error == null;
            Assert.Equal(ok ? new[] { "gameReset" } : new[] { "levelError" }, f.stage.calls);
            if (!ok) Assert.Same(before, f.loader.cubes);
            else Assert.Equal((19, 11), (f.loader.cubes.GetLength(0), f.loader.cubes.GetLength(1)));
        }
    }

    // ----- a second, plain reading of the rules -----

    private static (int[,] cubes, string status, string mission)? Reference(string text, bool divide)
    {
        // "\r\n" comes first in the pattern so that it counts as one break; "\n\r" still counts as
        // two, with an empty line between.
        var lines = Regex.Split(text, "\r\n|\r|\n").ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1); // no line after the last break
        var cubes = new int[19, 11];
        string status = null, mission = null;
        // k counts lines, and r falls with each one, the two JSON lines included. The third line
        // therefore fills row 18, the top, the 21st fills row 0, and a 22nd finds r at -1 and
        // abandons the file.
        int k = 0, r = 20;
        foreach (var line in lines)
        {
            // A line of fewer than three characters ends the file without an error: "1," and all
            // that follows it is ignored.
            if (line.Length < 3) break;
            if (k < 2)
            {
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    // Valid JSON is not enough: an array, string or number at the root abandons
                    // the file.
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                }
                catch (JsonException) { return null; }
                if (k == 0) status = line; else mission = line;
            }
            else
            {
                if (r < 0) return null;
                var pieces = line.Split(',');
                // Eleven values with their commas split into twelve pieces, the last one empty, so
                // the number of commas is what is limited.
                if (pieces.Length - 1 > 11) return null;
                // The piece after the last comma is never read: "1,2" stores only the 1.
                for (int i = 0; i < pieces.Length - 1; i++)
                {
                    // An empty piece, a word or a number beyond the int range abandons the whole
                    // file, even when earlier cells were already stored.
                    if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
                    // Whole-number division cuts towards zero: 21 becomes 2, while 5 and -7 become
                    // 0.
                    cubes[r, i] = divide ? v / 10 : v;
                }
            }
            r--;
            k++;
        }
        // A text that ends early still counts as read; status or mission is then null, and missing
        // rows stay zero.
        return (cubes, status, mission);
    }

    // ----- files: well formed, random, and damaged ones -----

    private static readonly string[] Breaks = { "\n", "\r\n", "\r" };
    /// <summary>
    /// The comma stands three times so that it is drawn three times as often as any one digit,
    /// which gives noise more of the shape of a board row.
    /// </summary>
    private const string Noise = ",,,0123456789 -\r\n{}\":_[]a.e";

    private static readonly string[] Shipped = LoadShipped();

    /// <summary>Some of the game's own stage and arcade files, to damage as well.</summary>
    private static string[] LoadShipped()
    {
        // Found from the test's own folder: other tests point the assets folder elsewhere.
        string map = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && map == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quadfall.sln"))) map = Path.Combine(d.FullName, "assets", "map");
        var files = new List<string>();
        if (map == null) return files.ToArray();
        for (int n = 1; n <= 1500; n += 37) files.Add(File.ReadAllText(Path.Combine(map, "LEVEL", n.ToString())));
        for (int n = 1; n <= 30; n += 7) files.Add(File.ReadAllText(Path.Combine(map, "Arcade", n.ToString())));
        return files.ToArray();
    }

    /// <summary>
    /// One file in five is a shipped one with none to three changes. The rest go by i: untouched,
    /// changed one to three times, changed once, or pure noise of up to 199 characters.
    /// </summary>
    private static string MakeFile(System.Random rng, int i)
    {
        if (i % 5 == 4 && Shipped.Length > 0) return Mutate(rng, Shipped[rng.Next(Shipped.Length)], rng.Next(4));
        switch (i % 4)
        {
            case 0: return GoodFile(rng);
            case 1: return Mutate(rng, GoodFile(rng), 1 + rng.Next(3));
            case 2: return Mutate(rng, GoodFile(rng), 1);
            default:
                var sb = new StringBuilder();
                int n = rng.Next(200);
                for (int j = 0; j < n; j++) sb.Append(Noise[rng.Next(Noise.Length)]);
                return sb.ToString();
        }
    }

    private static string GoodFile(System.Random rng)
    {
        var br = Breaks[rng.Next(Breaks.Length)];
        var sb = new StringBuilder();
        // upSpeed is written in quotes and the others as bare numbers, so both spellings of a
        // number are met.
        sb.Append("{\"startSpeed\":").Append(rng.Next(0, 95)).Append(",\"increaseSpeed\":").Append(rng.Next(0, 30))
          .Append(",\"upSpeed\":\"").Append(rng.Next(0, 5)).Append("\",\"lineUp\":").Append(rng.Next(0, 12))
          .Append(",\"makeBlock\":").Append(rng.Next(0, 12)).Append('}').Append(br);
        sb.Append("{\"mission1\":\"").Append(rng.Next(0, 20)).Append('_').Append(rng.Next(0, 60))
          .Append("\",\"mission2\":\"").Append(rng.Next(0, 20)).Append('_').Append(rng.Next(0, 60)).Append("\"}");
        // At most 19 rows, as many as the board holds, so an unchanged file is never too long.
        int rows = rng.Next(20);
        for (int r = 0; r < rows; r++)
        {
            sb.Append(br);
            // About a quarter of the cells are filled, with 10 to 92, which the arcade rule turns
            // into 1 to 9.
            for (int c = 0; c < 11; c++) sb.Append(rng.Next(4) == 0 ? rng.Next(10, 93) : 0).Append(',');
        }
        // Breaks are written before each row, so the last line has none unless it is added here;
        // both endings must read alike.
        if (rng.Next(2) == 0) sb.Append(br);
        return sb.ToString();
    }

    private static string Mutate(System.Random rng, string s, int times)
    {
        var sb = new StringBuilder(s);
        for (int t = 0; t < times; t++)
        {
            // An earlier change may have emptied the text, and position 0 is then still valid for
            // an insert; the cases that remove or replace check the length themselves.
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            switch (rng.Next(9))
            {
                case 0: if (sb.Length > 0) sb.Remove(at, Math.Min(1 + rng.Next(8), sb.Length - at)); break;
                case 1: sb.Insert(at, Noise[rng.Next(Noise.Length)]); break;
                case 2: if (sb.Length > 0) sb[at] = Noise[rng.Next(Noise.Length)]; break;
                case 3: sb.Length = at; break;                                           // truncated
                case 4: sb.Insert(at, "123456789012345678901234567890"); break;          // 30 digits
                case 5: sb.Insert(at, new string(',', 1 + rng.Next(10000))); break;     // a run of commas
                // The pieces can join: "\r" before "\n\r" reads as CR LF and then CR, two breaks
                // rather than three.
                case 6: sb.Insert(at, Breaks[rng.Next(Breaks.Length)] + "\n\r"); break;  // stray breaks
                case 7:
                {
                    var text = sb.ToString();
                    int nl = text.LastIndexOf('\n');
                    // If the text already ends in LF, nothing follows it and only one more break
                    // is added, which makes an empty line.
                    if (nl > 0) sb.Append('\n').Append(text, nl + 1, text.Length - nl - 1); // a repeated last line
                    break;
                }
                default: sb.Insert(at, rng.Next(3) switch { 0 => "[1,2]", 1 => "\"x\"", _ => "-7," }); break;
            }
        }
        return sb.ToString();
    }
}
