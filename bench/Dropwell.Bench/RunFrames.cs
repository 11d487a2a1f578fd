using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Dropwell.Bench;

/// <summary>
/// `--run-frames &lt;Benchmark&gt; [invocations]`: sets one benchmark class up and calls its benchmark
/// method that many times (default 0), then exits. A driver for instruction counters such as
/// callgrind: the difference between two runs with different counts is the cost of the
/// invocations alone, set-up and compilation left out.
/// </summary>
public static class RunFrames
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: --run-frames <Benchmark>[.Method] [invocations]"); return 2; }
        string name = args[0], method = null;
        int dot = name.IndexOf('.');
        if (dot >= 0) (name, method) = (name[..dot], name[(dot + 1)..]);
        int n = args.Length > 1 ? int.Parse(args[1]) : 0;
        var type = typeof(RunFrames).Assembly.GetTypes().FirstOrDefault(t => t.Name == name);
        if (type == null) { Console.Error.WriteLine($"no benchmark class {name}"); return 2; }
        var bench = Activator.CreateInstance(type);
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<GlobalSetupAttribute>() != null)) m.Invoke(bench, null);
        var run = type.GetMethods().First(m => m.GetCustomAttribute<BenchmarkAttribute>() != null && (method == null || m.Name == method));
        var call = run.CreateDelegate<Action>(bench);
        call(); // once more, so that everything the invocations call has been compiled
        var ops = run.GetCustomAttribute<BenchmarkAttribute>()!.OperationsPerInvoke;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++) call();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double per = n == 0 ? 0 : clock.Elapsed.TotalMicroseconds / ((double)n * ops);
        Console.WriteLine($"{name}.{run.Name}: {n} invocations of {ops} operations, {per:0.0} µs and {(n == 0 ? 0 : (double)bytes / n / ops):0.0} B an operation (wall clock, for a look only)");
        return 0;
    }
}
