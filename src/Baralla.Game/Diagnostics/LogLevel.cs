namespace Baralla.Diagnostics;

/// <summary>The kinds of console line <see cref="Logs"/> writes.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
