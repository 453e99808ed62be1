namespace Seafloor.BuildTools;

/// <summary>A property list that cannot be read or does not have the expected shape; the message is one line for the operator.</summary>
public sealed class PropertyListException(string message, Exception? inner = null) : Exception(message, inner);
