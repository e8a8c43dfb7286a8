/*
 * Runs the benchmarks in this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;
using Equagrid.Bench;

BenchmarkSwitcher.FromAssembly(typeof(BoardSetupBenchmarks).Assembly).Run(args);
