namespace Baralla.Online.Wire;

/// <summary>A payload that is not a well-formed value of the wire format: truncated, an unknown marker or
/// custom type code, a length that runs past the end, or nesting deeper than the format allows.</summary>
public sealed class WireFormatException(string message, Exception? inner = null) : Exception(message, inner);
