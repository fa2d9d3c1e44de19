using System.Text.RegularExpressions;

namespace Zov.Game;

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
    public static string ToTrans(string str)
    {
        if (!IsMarkup(str))
            return str;
        var key = str.Substring(3, str.Length - 5).Replace("\\n", "\n", StringComparison.Ordinal);
        var t = i18N._(key);
        t = sChgCharRegex.Replace(t, "$1");
        t = sAlterSpaceRegex.Replace(t, " ");
        t = sAlterReturnRegex.Replace(t, "\n");
        return t;
    }
}
