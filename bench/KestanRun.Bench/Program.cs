using BenchmarkDotNet.Running;

// Pick benchmarks on the command line, e.g. --job short --filter *Engine*
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
