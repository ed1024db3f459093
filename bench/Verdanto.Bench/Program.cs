using BenchmarkDotNet.Running;

namespace Verdanto.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, <c>peer</c>: our renderer against plain raylib, stage by stage, in a window; <c>peer-day</c>: the same over the bot's day (<c>peer-day-apart</c>: each path in a process of its own, in turns); or <c>census</c>: each stage's meshes by shape, size on screen and detail.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "peer") return PeerDraw.Run(args);
        if (args.Length > 0 && args[0] == "peer-day") return PeerDay.Run(args);
        if (args.Length > 0 && args[0] == "peer-day-apart") return PeerDayApart.Run(args);
        if (args.Length > 0 && args[0] == "census") return Census.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
