using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Core;

/// <summary>
/// Keeps a text on the translation of one key for a screen built before any language is loaded
/// (the logo scene): empty until a language is there, re-read whenever another one is loaded.
/// </summary>
public sealed class LanguageCaption : MonoBehaviour
{
    public string key = "";
    private string? mShownLanguage;
    private string? mShownKey;

    protected override void Update()
    {
        var language = i18N.CurrentLanguage;
        if (language == null || (ReferenceEquals(language, mShownLanguage) && mShownKey == key))
            return;
        mShownLanguage = language;
        mShownKey = key;
        var text = GetComponent<Text>();
        if (text != null)
            text.text = i18N._(key);
    }
}
