namespace Vantora.Engine.MonoGame;

/// <summary>The executable's entry: opens the window and turns known start failures into a message and an exit code.</summary>
public static class DesktopRunner
{
    /// <summary>0 when the window closed normally; 1 after a one-line message on standard error when it could not start.</summary>
    public static int Run(HostOptions options)
    {
        try
        {
            using var host = new GameHost(options);
            host.RunWindow();
            return 0;
        }
        catch (HostStartException ex)
        {
            Console.Error.WriteLine($"{options.Title} cannot start: {ex.Message}");
            return 1;
        }
    }
}
