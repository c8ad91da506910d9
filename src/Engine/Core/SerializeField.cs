namespace Clingshot.Engine.Core;

/// <summary>
/// Marks a non-public field, or a property, as a setting: templates may set it and Instantiate copies it.
/// Public fields are settings already; mark runtime state on them [NonSerialized].
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute { }
