namespace CardArt.Cards;

/// <summary>One suit symbol on a pip card, in card pixels: centre, height, clockwise turn in degrees.</summary>
internal readonly record struct Pip(float X, float Y, float Size, float Rotation = 0, bool Ornate = false);
