namespace Haulroad.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // A crash the game did not catch leaves a report in the data folder when the player allows it.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
                Haulroad.Game.Platform.CrashReporter.ReportUnhandled(ex);
        };

        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Haulroad: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage());
            return 2;
        }

        var o = parsed.Options;
        if (o.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }

        try
        {
            FileEventWatch.InstallFromEnvironment();
            return o.Bench ? RenderBench.Run(o) : DesktopHost.Run(o);
        }
        catch (Exception e)
        {
            // The run's own clean-up (profile flush, window close) has already happened on the way out.
            Haulroad.Engine.Debug.LogException(e);
            Console.Error.WriteLine($"Haulroad stopped on an error: {e.Message}");
            return 1;
        }
    }
}
