/*
 * Turns the command line into a choice of outputs and runs the matching generators in a fixed
 * order: pictures with their contact sheet, then sounds, then level files. Main first reads the
 * arguments into flags; the chart, table and help options do their work during that loop and end
 * the run there. A preview is remembered and made after parsing, in place of normal generation.
 * Problems raised as ContentException become a short message and an exit code.
 */
using Quadfall.Content.Art;

namespace Quadfall.Content;

/// <summary>
/// Generates the game's pictures and sounds from code.
/// Usage: dotnet run --project tools/Quadfall.Content -- [--out DIR] [--sprites-only] [--sounds-only] [--levels-only] [--no-sheet]
/// DIR defaults to ./assets; pictures go to DIR/sprites, sounds to DIR/sounds, the review sheet to DIR/contact-sheet.png,
/// the level files to DIR/map/LEVEL and DIR/map/Arcade.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when the requested work or the help text is done, 1 when generation stops with a
    /// ContentException, and 2 for an argument it does not know.
    /// </summary>
    public static int Main(string[] args)
    {
        string outDir = "assets";
        bool sprites = true, sounds = true, sheet = true, levels = true;
        string previewFile = null;
        string[] previewPrefixes = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes sure a value follows, and ++i steps over it. As the last
                // argument, "--out" fails the guard and is reported as unknown.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                // The three "only" options work by switching the others off, so giving two of them
                // leaves nothing to generate.
                case "--sprites-only": sounds = false; levels = false; break;
                case "--sounds-only": sprites = false; sheet = false; levels = false; break;
                case "--levels-only": sprites = false; sheet = false; sounds = false; break;
                // Runs at once and returns, so arguments after the file name are not looked at and
                // --out has no effect.
                case "--levels-chart" when i + 1 < args.Length:
                    Output.WriteIfChanged(args[++i], Maps.PlanChart.Render(new FontSet(requireCjk: false)));
                    return 0;
                case "--levels-table" when i + 1 < args.Length:
                    // Inspection aid: one line per stage of what the plan made of it.
                    File.WriteAllText(args[++i], Maps.LevelWriter.Table());
                    return 0;
                case "--no-sheet": sheet = false; break;
                // Takes two values, a file and a comma-separated list of name prefixes, hence i +
                // 2. The work waits until parsing is done, so a later unknown argument still ends
                // the run with 2.
                case "--preview" when i + 2 < args.Length: previewFile = args[++i]; previewPrefixes = args[++i].Split(','); break;
                case "-h":
                case "--help":
                    Console.WriteLine("Quadfall.Content [--out DIR] [--sprites-only] [--sounds-only] [--levels-only] [--no-sheet]");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Try --help.");
                    return 2;
            }
        }
        try
        {
            if (previewFile != null)
            {
                // Inspection aid: the pictures whose names start with one of the prefixes, enlarged 3x.
                var previewFonts = new FontSet();
                // A picture is picked when its name starts with at least one prefix; the
                // comparison is case-sensitive.
                var picked = SpriteCatalog.Build(previewFonts).Where(d => previewPrefixes.Any(p => d.Name.StartsWith(p, StringComparison.Ordinal)))
                    .Select(d => (d, SpriteWriter.Render(d))).ToList();
                // Written each time, even when the bytes are the same, unlike the contact sheet,
                // which goes through WriteIfChanged.
                File.WriteAllBytes(previewFile, ContactSheet.Render(picked, previewFonts, 3, 6));
                return 0;
            }
            if (sprites)
            {
                var fonts = new FontSet();
                List<SpriteDef> defs = SpriteCatalog.Build(fonts);
                var rendered = SpriteWriter.WriteAll(defs, Path.Combine(outDir, "sprites"));
                Console.WriteLine($"{defs.Count} pictures -> {Path.Combine(outDir, "sprites")}");
                // The sheet is drawn from the images just rendered, so it can only be made as part
                // of the picture step.
                if (sheet)
                {
                    Output.WriteIfChanged(Path.Combine(outDir, "contact-sheet.png"), ContactSheet.Render(rendered, fonts));
                    Console.WriteLine($"contact sheet -> {Path.Combine(outDir, "contact-sheet.png")}");
                }
                // The images may be released only now, because the contact sheet above still reads
                // them.
                foreach (var (_, image) in rendered)
                    image.Dispose();
            }
            if (sounds)
            {
                int count = Sound.SoundCatalog.WriteAll(Path.Combine(outDir, "sounds"));
                Console.WriteLine($"{count} sounds -> {Path.Combine(outDir, "sounds")}");
            }
            if (levels)
            {
                var (stages, rounds) = Maps.LevelWriter.WriteAll(outDir);
                Console.WriteLine($"{stages} stages, {rounds} arcade rounds -> {Path.Combine(outDir, "map")}");
            }
            return 0;
        }
        catch (ContentException e)
        {
            // Only the message is printed, without a stack trace. Files written before the problem
            // stay in place.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
