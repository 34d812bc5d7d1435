namespace Baralla.Online.Wire;

/// <summary>The marker byte in front of every value of the wire format. Numbers are big-endian; lengths
/// and counts are 32-bit and never negative.</summary>
public enum WireTag : byte
{
    Null = 0,
    Int = 1,
    False = 2,
    True = 3,
    /// <summary>Byte length, then UTF-8.</summary>
    String = 4,
    /// <summary>Length, then the bytes.</summary>
    Bytes = 5,
    /// <summary>Count, then that many values.</summary>
    Array = 6,
    /// <summary>Count, then that many key and value pairs.</summary>
    Map = 7,
    /// <summary>Type code byte, body length, then the body the type's encoder wrote.</summary>
    Custom = 8,
    Long = 9,
    Double = 10,
}
