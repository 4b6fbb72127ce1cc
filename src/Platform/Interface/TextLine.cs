namespace Frostpeak.Platform.Interface;

/// <summary>One laid-out line of a text: its characters and width in canvas units.</summary>
public readonly record struct TextLine(string Content, float Width);
