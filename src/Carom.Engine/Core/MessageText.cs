using System.Globalization;
using System.Text;

namespace Carom.Engine.Core;

/// <summary>Messages that quote what a user wrote stay one line: control characters are shown as escapes.</summary>
public static class MessageText
{
    /// <summary>The text with line breaks, tabs and other control characters written as \n, \t, \u001B...</summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
