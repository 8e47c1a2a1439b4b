using Kestrune.WindowBench;

// The window against a bare raylib program that draws the same pictures with plain raylib calls
// (the game's own draw list, dumped by the game, replayed), both under the same display,
// interleaved round by round. Per-frame CPU of a board at rest and of a stretch of play,
// idle CPU, resident memory and start to first frame, each as a ratio to the bare program.
//   dotnet build -c Release src/Kestrune.Desktop && dotnet build -c Release bench/Kestrune.WindowBench
//   xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet bench/Kestrune.WindowBench/bin/Release/net10.0/Kestrune.WindowBench.dll [--rounds N]
if (args.Length > 0 && args[0] == "--bare") return BareReplay.Run(args[1..]);
return Comparison.Run(args);
