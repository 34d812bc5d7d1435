namespace Baralla.Server.Match;

/// <summary>The store that the service's state lives in did not answer for longer than a request may wait: the
/// request is not done, and the connection that made it stays (the store is expected back).</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
