namespace Vantora.Engine.MonoGame;

/// <summary>A known reason the desktop host cannot start (no font, no graphics); its message is meant for the user.</summary>
public sealed class HostStartException : Exception
{
    public HostStartException(string message, Exception? inner = null) : base(message, inner) { }
}
