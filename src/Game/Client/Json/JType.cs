namespace Clingshot.Client.Json;

/// <summary>The kind of a JSON token. <see cref="None"/> stands for a value that is not there.</summary>
public enum JType
{
    None = 0,
    Null = 1,
    Bool = 2,
    Number = 3,
    String = 4,
    Object = 5,
    Array = 6,
}
