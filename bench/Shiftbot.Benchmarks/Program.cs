/*
 * Runs a sweep when the first argument names one, and otherwise hands the arguments to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Shiftbot.Benchmarks;

if (args.Length > 0 && args[0] == AllocSweep.Option) return AllocSweep.Run(args);
if (args.Length > 0 && args[0].StartsWith(SeedSweep.Option, StringComparison.Ordinal)) return SeedSweep.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
