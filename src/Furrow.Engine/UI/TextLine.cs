namespace Furrow.Engine;

/// <summary>One laid-out line: its coloured pieces and its width.</summary>
public sealed record TextLine(List<TextSpan> Spans, float Width);
