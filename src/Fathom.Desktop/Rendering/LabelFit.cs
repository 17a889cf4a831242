using Fathom.Host.UI;
using Raylib_cs;

namespace Fathom.Desktop.Rendering;

/// <summary>How one drawn label fitted its box (target pixels, top-left origin): what the text-size check reads.</summary>
/// <param name="Scale">The share of its own font size it was drawn at (the player's text size where it fits).</param>
/// <param name="Fits">Whether its lines fit inside the box.</param>
/// <param name="Text">The box its lines cover.</param>
internal readonly record struct LabelFit(TextLabel Label, Rectangle Box, float Scale, bool Fits, Rectangle Text);
