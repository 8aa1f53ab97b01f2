using System.Text.Json;
using System.Text.Json.Serialization;

namespace KestanRun.Engine;

/// <summary>
/// Compile-time JSON for the preferences file: the store is a sorted map whose values are ints,
/// floats, strings or entries kept as read. A trimmed or ahead-of-time build has no reflection-based
/// serializer, and a value of a type missing here fails to save there as it does in tests.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SortedDictionary<string, object>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class PrefsJson : JsonSerializerContext
{
}
