namespace Clingshot.Client.Json;

/// <summary>An array was read or written outside its elements.</summary>
public sealed class JIndexOutOfRangeException(JArray array, int index)
    : JsonException($"Index {index} out of array range! (count={array.Count},name=\"{array.Name}\")");
