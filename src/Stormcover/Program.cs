/*
 * Turns the command line into an exit code: 2 when a flag is refused, 0 once help is printed, and
 * otherwise whatever the launcher returns.
 */
namespace Stormcover;

public static class Program
{
    public static int Main(string[] args)
    {
        Stormcover.Engine.LaunchTimeline.Mark("runtime");
        // A refusal is ignored, since the program runs with either allocator setup.
        _ = NativeHeap.ShareArenas();
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLine.UsageException e)
        {
            Console.Error.WriteLine($"stormcover: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Launcher.Run(options);
    }
}
