namespace Doubleroll.Engine;

/// <summary>Marks a private field as stored: in JSON records and in templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
