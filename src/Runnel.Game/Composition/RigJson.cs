using System.Text.Json.Serialization;

namespace Runnel.Game.Composition;

/// <summary>The character rig's JSON, read by code generated at build time: no reflection at start, safe ahead of time.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(RigFile))]
internal sealed partial class RigJson : JsonSerializerContext;
