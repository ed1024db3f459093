/*
 * Turns the command line into a process exit code: arguments are parsed, then checked against the
 * disk and the display, and only when those pass is the game host built and run, its result
 * returned.
 */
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
        // Comes after the help exit, so a bad screenshot path cannot keep the usage text from
        // printing.
        var problem = StartChecks.Problem(options);
        if (problem is not null)
        {
            Console.Error.WriteLine($"error: {problem}");
            return 2;
        }
        // A headless run short-circuits here, so it needs no display.
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}; run with --headless to play without a window");
            return GameHost.NoWindowCode;
        }
        try
        {
            return new GameHost(options, Console.Out).Run();
        }
        catch (Exception e)
        {
            // Exceptions from building or running the host end here with 1, where refused options
            // give 2; the short message precedes the full trace.
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
