using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return new GameHost(options, Console.Out).Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
