using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// `--alloc-check` counts the bytes of a thousand steady frames and a hundred taps and fails when there are any;
// `--memory-check` plays 100,000 runs on one game and fails when its heap moves by more than 1 % either way;
// anything else goes to BenchmarkDotNet (e.g. `--filter *SimBenchmarks*`).
if (args.Length > 0 && args[0] == "--alloc-check") return AllocationCheck.Run();
if (args.Length > 0 && args[0] == "--memory-check") return MemoryCheck.Run();
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
return 0;
