namespace Baralla.Server;

/// <summary>The server cannot start as it is set up: a setting it cannot read, or a player store it cannot
/// open. The message says which, and what was wrong, in one line an operator can act on.</summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The exit code of a server that did not start for such a reason.</summary>
    public const int ExitCode = 4;
}
