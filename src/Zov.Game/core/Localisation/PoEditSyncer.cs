using System.Text.RegularExpressions;

namespace Zov.Game.Core;

/// <summary>Translates <c>_("key")</c> markup in interface texts and table cells.</summary>
public static partial class PoEditSyncer
{
    [GeneratedRegex(@"\\(.)", RegexOptions.Singleline)]
    private static partial Regex ChgCharRegex();

    private static readonly Regex sChgCharRegex = ChgCharRegex();
    private static readonly Regex sAlterSpaceRegex = new("@_", RegexOptions.Compiled);
    private static readonly Regex sAlterReturnRegex = new("@n", RegexOptions.Compiled);

    /// <summary>True when the text is <c>_("key")</c> markup.</summary>
    public static bool IsMarkup(string? str) =>
        !string.IsNullOrEmpty(str) && str.Length >= 5 && str.StartsWith("_(\"", StringComparison.Ordinal) && str.EndsWith("\")", StringComparison.Ordinal);

    /// <summary>The translation of a markup text; any other text unchanged.</summary>
    public static string ToTrans(string str) => IsMarkup(str) ? TranslateKey(MarkupKey(str)) : str;

    /// <summary>The key inside a markup text, its backslash-n pairs turned into newlines.</summary>
    public static string MarkupKey(string markup) => markup.Substring(3, markup.Length - 5).Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>The translation of a key with its escapes applied.</summary>
    public static string TranslateKey(string key)
    {
        var t = i18N._(key);
        t = sChgCharRegex.Replace(t, "$1");
        t = sAlterSpaceRegex.Replace(t, " ");
        t = sAlterReturnRegex.Replace(t, "\n");
        return t;
    }
}
