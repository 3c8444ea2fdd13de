namespace Carom.Catalogue;

/// <summary>The catalogue file is missing or wrong; the message is one line naming the file and the mistake.</summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException(string message) : base(message) { }
    public CatalogueException(string message, Exception inner) : base(message, inner) { }
}
