using BenchmarkDotNet.Running;

namespace Verdanto.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, or <c>peer</c>: our renderer against plain raylib, stage by stage, in a window.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "peer") return PeerDraw.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
