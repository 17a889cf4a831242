using System.Text.Json.Serialization;

namespace Fathom.Game.Content.Templates;

/// <summary>The values a mirrored template writes back, serialised without reflection (the native build has none).</summary>
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(float))]
internal sealed partial class LevelJson : JsonSerializerContext;
