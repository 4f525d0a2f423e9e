using System.Text.Json.Serialization;

namespace TLXPromo.LowLatency;

/// <summary>
/// The counter records' JSON made at build time, with the plain-record codec's options: the persistent
/// counters are written during start-up, where looking the type over by reflection cost a frame's worth of time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip, MaxDepth = 64)]
[JsonSerializable(typeof(Impression))]
internal sealed partial class CounterJson : JsonSerializerContext
{
}
