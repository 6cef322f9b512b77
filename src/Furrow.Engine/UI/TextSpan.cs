namespace Furrow.Engine;

/// <summary>A piece of text in one colour.</summary>
public readonly record struct TextSpan(string Text, Color Color);
