/*
 * Hands the arguments to the mode named first, whose result becomes the exit code, or otherwise to
 * BenchmarkDotNet's switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Erasewise.Bench;

if (args.Length > 0 && args[0] == "--check") return CheckRunner.Run(args);
// With fewer than three values after it, this flag falls through to the switcher.
if (args.Length > 3 && args[0] == "--interleaved") return CheckRunner.InterleavedChild(args[1], args[2], args[3]);
if (args.Length > 1 && args[0] == "--first-split") return Probes.FirstSplitChild(int.Parse(args[1], CultureInfo.InvariantCulture));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
