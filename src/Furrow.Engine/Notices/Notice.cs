namespace Furrow.Engine;

/// <summary>One message on screen: its text and when it was put up (unscaled seconds).</summary>
public readonly record struct Notice(string Text, float Since, float Seconds);
