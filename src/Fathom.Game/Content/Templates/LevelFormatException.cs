namespace Fathom.Game.Content.Templates;

/// <summary>A level template file that cannot be used; the message names the file and the entry.</summary>
public sealed class LevelFormatException(string message) : Exception(message);
