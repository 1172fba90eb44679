namespace Doubleroll.Engine;

/// <summary>A JSON text that could not be read into a record; the message names the member.</summary>
public sealed class JsonRecordException(string message, Exception? inner = null) : Exception(message, inner);
