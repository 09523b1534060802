using System.Text;

namespace Kivora.Game;

/// <summary>The pre-filled support mail: room for the player's message, then the machine it was sent from.</summary>
public static class SupportMail
{
    public const string NEW_LINE_STRING = "\n";
    public const string CAUTION_STATEMENT = "---以下の内容はそのままでお願い致します。---\n";
    public const string Subject = "[キボラ！]問い合わせ";

    public static string Body(string device, string os)
        => NEW_LINE_STRING + NEW_LINE_STRING + CAUTION_STATEMENT + NEW_LINE_STRING
           + "機種名：" + device + NEW_LINE_STRING
           + "OSver.：" + os + NEW_LINE_STRING;

    /// <summary>
    /// The mailto address with subject and body percent-encoded as UTF-8, so Japanese text, line feeds, "&amp;" and
    /// "#" in a device name reach the mail app intact instead of cutting the link short.
    /// </summary>
    public static string Link(string address, string body)
        => "mailto:" + address + "?subject=" + Escape(Subject) + "&body=" + Escape(body);

    /// <summary>Every UTF-8 byte but the unreserved characters as %XX (a line feed is %0A), so the link decodes to the text.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }
}
