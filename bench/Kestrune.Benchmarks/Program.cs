using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// `--alloc-check` counts the bytes of a thousand steady frames and fails when there are any;
// anything else goes to BenchmarkDotNet (e.g. `--filter *`).
if (args.Length > 0 && args[0] == "--alloc-check") return AllocationCheck.Run();
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
return 0;
