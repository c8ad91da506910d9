using Clingshot.Engine.Core;

namespace Clingshot.Engine.UI;

/// <summary>
/// A text as a frame drew it (<see cref="UISystem.DrawnTexts"/>): its rectangle, the clip of a mask above it, its final
/// opacity, the size it was laid out at and the lines drawn, all in screen pixels with the origin bottom-left.
/// <see cref="DroppedLines"/> counts laid-out lines that a truncating rectangle left out; a text with no font
/// (<see cref="HasFont"/> false) draws none of its lines.
/// </summary>
public sealed record DrawnText(Text Text, string Value, Rect Box, Rect? Clip, float Opacity, int FontSize,
    IReadOnlyList<DrawnLine> Lines, int DroppedLines, bool HasFont, int DrawOrder);

/// <summary>One drawn line: its characters and its box (the aligned advance width by the line height).</summary>
public readonly record struct DrawnLine(string Text, Rect Box);
