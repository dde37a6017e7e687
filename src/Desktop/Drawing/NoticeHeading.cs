using Game.Languages;
using Platform.Hosting;

namespace Desktop.Drawing;

/// <summary>A notice's heading in the language shown: the Persian shaped, or the English as it is written.</summary>
public static class NoticeHeading
{
    public static string Of(GameHost host, string persian, string english) =>
        GameLanguage.IsEnglish(host) ? english : host.TextShaper?.Shape(persian) ?? persian;
}
