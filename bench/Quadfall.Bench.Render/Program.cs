using Quadfall.Bench.Render;

// The window's frame, measured. Needs a display (under a virtual one: xvfb-run -a -s "-screen 0 1080x1920x24").
//   dotnet run -c Release --project bench/Quadfall.Bench.Render -- [--frames N] [--rounds R] [--width W --height H]
//   dotnet run -c Release --project bench/Quadfall.Bench.Render -- --game [--minutes M] [--width W --height H]
//     (a long bot-played game: the average allocation per window frame, landings included)
if (args.Length > 0 && args[0] == "--game") return GameAllocBench.Run(args[1..]);
return RenderBench.Run(args);
