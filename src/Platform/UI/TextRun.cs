namespace Engine.UI;

/// <summary>
/// A stretch of text in one style. <see cref="Color"/> is the colour of a colour tag (its alpha is
/// multiplied by the element's); null means the text's own colour. <see cref="SizeScale"/> is a size
/// tag's size relative to the text's font size (1 when none).
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, float SizeScale = 1f);
