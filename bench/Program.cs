using BenchmarkDotNet.Running;

namespace BombEggs.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    // dotnet run -c Release --project bench -- capture   (frame times around screenshots)
    // dotnet run -c Release --project bench -- duelbot   (the computer duel players: strength, cost, aim honesty)
    // dotnet run -c Release --project bench -- versus-bots [duels] [rounds]   (the versus computer players' figures)
    // dotnet run -c Release --project bench -- net-soak [matches] | net-latency [seconds] | net-fuzz [datagrams]   (network play)
    // dotnet run -c Release --project bench -- --filter '*EditorFrameBench*'   (the level editor's frame, full grid)
    public static void Main(string[] args)
    {
        if (args is ["capture", .. var rest]) CaptureFrames.Run(rest);
        else if (args is ["duelbot", .. var botArgs]) DuelBotRun.Run(botArgs);
        else if (args is ["versus-bots", .. var bots]) VersusBotRun.Run(bots);
        else if (args is [var net, .. var netArgs] && net.StartsWith("net-", StringComparison.Ordinal)) NetSoak.Run(net, netArgs);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
