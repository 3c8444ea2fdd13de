namespace Carom.Engine.Serialization;

/// <summary>The bytes are not the expected record (damaged, truncated, too large or of another class).</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message) { }
    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
