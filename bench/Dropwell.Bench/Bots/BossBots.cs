using System.Reflection;

namespace Dropwell.Bench.Bots;

/// <summary>
/// Runs a boss level's bot: <c>--boss-bot &lt;Name&gt; …</c> calls <c>Dropwell.Bench.Bots.&lt;Name&gt;Bot.Run(string[])</c>
/// with the remaining arguments, so each fight keeps its bot in a file of its own.
/// </summary>
public static class BossBots
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: --boss-bot <Name> [arguments of that bot]");
            return 2;
        }
        var type = typeof(BossBots).Assembly.GetType("Dropwell.Bench.Bots." + args[0] + "Bot");
        var run = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
        if (run == null)
        {
            Console.Error.WriteLine("no bot named " + args[0] + " (Dropwell.Bench.Bots." + args[0] + "Bot.Run(string[]))");
            return 2;
        }
        return (int)run.Invoke(null, new object[] { args[1..] })!;
    }
}
