namespace Vantora.Engine.MonoGame;

/// <summary>A known reason the desktop host cannot start (no font, no graphics, no display); its message is meant for the user.</summary>
public sealed class HostStartException : Exception
{
    public HostStartException(string message, Exception? inner = null, int exitCode = 1, bool standsAlone = false) : base(message, inner)
    {
        ExitCode = exitCode;
        StandsAlone = standsAlone;
    }

    /// <summary>What the process exits with: 1 for a machine that cannot run the window, 2 for a bad setting or command line.</summary>
    public int ExitCode { get; }

    /// <summary>The message is a whole line of its own (a setting's message, "no display: ..."), printed without the app's name before it.</summary>
    public bool StandsAlone { get; }
}
