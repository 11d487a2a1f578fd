using BenchmarkDotNet.Running;

// `--hard-bot …` plays the hard level with the bot of HardBot.cs instead of running benchmarks
if (args.Length > 0 && args[0] == "--hard-bot") return Dropwell.Bench.HardBot.Run(args[1..]);
// `--boss-bot <Name> …` plays a memory level with the bot of Bots/<Name>Bot.cs
if (args.Length > 0 && args[0] == "--boss-bot") return Dropwell.Bench.Bots.BossBots.Run(args[1..]);
// `--replay-sizes` prints how large a replay file is per minute of play (ReplaySizes.cs)
if (args.Length > 0 && args[0] == "--replay-sizes") return Dropwell.Bench.ReplaySizes.Run(args[1..]);
// `--session-sizes [minutes] [minutes a run]` plays a long busy session of hard runs and prints each run's file size (SessionSizes.cs)
if (args.Length > 0 && args[0] == "--session-sizes") return Dropwell.Bench.SessionSizes.Run(args[1..]);
// `--write-frames [runs]` times whole session frames that save, written on the frame and off it (WriteFrames.cs)
if (args.Length > 0 && args[0] == "--write-frames") return Dropwell.Bench.WriteFrames.Run(args[1..]);
// `--two-games [pairs] [--game Dropwell.dll]` plays pairs of real games on one data folder and counts what each pair kept (TwoGames.cs)
if (args.Length > 0 && args[0] == "--two-games") return Dropwell.Bench.TwoGames.Run(args[1..]);
// `--run-frames <Benchmark>[.Method] [invocations]` calls one benchmark that many times and exits, for callgrind (RunFrames.cs)
if (args.Length > 0 && args[0] == "--run-frames") return Dropwell.Bench.RunFrames.Run(args[1..]);
// `--geometry-digest [frames]` prints what crowded frames draw and a digest of their triangles (GeometryDigest.cs)
if (args.Length > 0 && args[0] == "--geometry-digest") return Dropwell.Bench.GeometryDigest.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
