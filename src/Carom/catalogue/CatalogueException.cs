namespace Carom.Catalogue;

/// <summary>The catalogue file is missing or wrong; the message is one line naming the file and the mistake.</summary>
public sealed class CatalogueException : Exception
{
    // What the file said never breaks a line.
    public CatalogueException(string message) : base(Carom.Engine.Core.MessageText.OneLine(message)) { }
    public CatalogueException(string message, Exception inner) : base(Carom.Engine.Core.MessageText.OneLine(message), inner) { }

    /// <summary>Several problems, one line each.</summary>
    public CatalogueException(IEnumerable<string> problems)
        : base(string.Join(Environment.NewLine, problems.Select(Carom.Engine.Core.MessageText.OneLine))) { }
}
