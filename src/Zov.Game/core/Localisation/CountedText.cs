using System.Globalization;

namespace Zov.Game.Core;

/// <summary>
/// Texts with a count in "{0}". A language file may hold a form of such a key per plural
/// category as an extra key, the key followed by "#one", "#few" or "#many"; the key itself is the
/// form used when the file has none for the count's category.
/// </summary>
public static class CountedText
{
    public const char kFormMark = '#';
    public static readonly string[] kCategories = ["one", "few", "many"];

    /// <summary>The plural category of a count in a language: "one", "few", "many" or "other".</summary>
    public static string Category(string? languageCode, long count)
    {
        var n = Math.Abs(count);
        switch (languageCode)
        {
            case "ru":
                var last = n % 10;
                var lastTwo = n % 100;
                if (last == 1 && lastTwo != 11)
                    return "one";
                if (last is >= 2 and <= 4 && lastTwo is < 12 or > 14)
                    return "few";
                return "many";
            case "zh_CN":
                return "other";
            default:
                return n == 1 ? "one" : "other";
        }
    }

    /// <summary>The plural categories a language has forms for besides its key's own text ("other").</summary>
    public static IReadOnlyList<string> CategoriesOf(string? languageCode) => languageCode switch
    {
        "ru" => ["one", "few", "many"],
        "zh_CN" => [],
        _ => ["one"],
    };

    /// <summary>The key of the form that a count takes in the current language (the key itself when there is no such form).</summary>
    public static string FormKey(string key, long count)
    {
        var form = key + kFormMark + Category(i18N.CurrentLanguage, count);
        return i18N.GetDictionary()?.ContainsKey(form) == true ? form : key;
    }

    /// <summary>The translation of a key in the form of the count, with the count put in.</summary>
    public static string Format(string key, long count) =>
        string.Format(CultureInfo.InvariantCulture, i18N._(FormKey(key, count)), count);

    /// <summary>As <see cref="Format"/> for a <c>_("key")</c> markup text (a table cell); other texts only get the count.</summary>
    public static string FormatMarkup(string markup, long count)
    {
        var text = PoEditSyncer.IsMarkup(markup)
            ? PoEditSyncer.TranslateKey(FormKey(PoEditSyncer.MarkupKey(markup), count))
            : markup;
        return string.Format(CultureInfo.InvariantCulture, text, count);
    }

    /// <summary>The key that a form key belongs to, or null when the key is no form key.</summary>
    public static string? BaseOf(string key)
    {
        var mark = key.LastIndexOf(kFormMark);
        return mark > 0 && kCategories.Contains(key[(mark + 1)..]) ? key[..mark] : null;
    }
}
