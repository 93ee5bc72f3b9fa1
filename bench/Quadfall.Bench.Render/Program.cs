using Quadfall.Bench.Render;

// The window's frame, measured. Needs a display (under a virtual one: xvfb-run -a -s "-screen 0 1080x1920x24").
//   dotnet run -c Release --project bench/Quadfall.Bench.Render -- [--frames N] [--rounds R] [--width W --height H]
return RenderBench.Run(args);
