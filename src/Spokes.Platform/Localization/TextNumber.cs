namespace Spokes.Platform;

/// <summary>A number to put in a text with a fixed count of decimals, written with the language's decimal mark ("21.77" or "21,77").</summary>
public readonly record struct TextNumber(double Value, int Decimals);
