namespace Vantora.Engine.MonoGame;

/// <summary>The executable's entry: opens the window and turns start failures into one message and an exit code.</summary>
public static class DesktopRunner
{
    /// <summary>
    /// 0 when the window closed normally; after a one-line message on standard error, the failure's own code when it
    /// could not start (1 for the machine, 2 for a setting), and 1 when the run died of something unforeseen.
    /// </summary>
    public static int Run(HostOptions options)
    {
        try
        {
            if (!options.Offscreen && DisplayCheck.Missing() is { } reason)
                throw new HostStartException(DisplayCheck.Message(reason), exitCode: 2, standsAlone: true);
            using var host = new GameHost(options);
            host.RunWindow();
            return 0;
        }
        catch (HostStartException ex)
        {
            Console.Error.WriteLine(ex.StandsAlone ? ex.Message : $"{options.Title} cannot start: {ex.Message}");
            return ex.ExitCode;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // SDL's own warnings go to the same stream; a failure must never leave them as the only words.
            Console.Error.WriteLine($"{options.Title} stopped: {ex.GetType().Name}: {ex.Message}");
            Console.Error.WriteLine(ex);
            return 1;
        }
    }
}
