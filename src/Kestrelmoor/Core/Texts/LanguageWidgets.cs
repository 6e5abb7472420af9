namespace Kestrelmoor.Core.Texts;

// The rules of the language-aware widgets. Each rule runs once when its widget starts; the UI components
// on texts, images and dropdowns of the panel templates hold the fields and apply what the rule returns.

/// <summary>What a language-aware text shows: hidden, or a text and a font size to apply.</summary>
public readonly record struct LanguageTextResult(bool Active, string? Text, int? FontSize);

/// <summary>A text with one string per language and an optional English font size.</summary>
public sealed class LanguageText
{
    public string m_CN = "";
    public string m_EN = "";
    /// <summary>Font size in English; 0 keeps the template's size.</summary>
    public int m_iFontSizeEn;

    /// <summary>
    /// In Chinese: hidden when <see cref="m_CN"/> is empty, else that text. Otherwise: hidden when
    /// <see cref="m_EN"/> is empty, else that text with the English font size when it is not 0.
    /// </summary>
    public LanguageTextResult Resolve(ELanguage language)
    {
        if (language == ELanguage.Chinese)
            return string.IsNullOrEmpty(m_CN) ? new LanguageTextResult(false, null, null) : new LanguageTextResult(true, m_CN, null);
        if (string.IsNullOrEmpty(m_EN)) return new LanguageTextResult(false, null, null);
        return new LanguageTextResult(true, m_EN, m_iFontSizeEn != 0 ? m_iFontSizeEn : null);
    }

    public LanguageTextResult Resolve() => Resolve(LanguageManager.m_eLanguage);
}

/// <summary>An English font size for a text whose content stays as the template has it.</summary>
public sealed class LanguageFontSizeEn
{
    /// <summary>Font size in English; 0 keeps the template's size.</summary>
    public int m_iFontSizeEn;

    /// <summary>The font size to apply, or null to keep the current one.</summary>
    public int? Resolve(ELanguage language) => language != ELanguage.Chinese && m_iFontSizeEn != 0 ? m_iFontSizeEn : null;

    public int? Resolve() => Resolve(LanguageManager.m_eLanguage);
}

/// <summary>A pair of objects, one shown per language; either may be absent.</summary>
public sealed class LanguageImage<TObject> where TObject : class
{
    public TObject? m_pCNGO;
    public TObject? m_pENGO;

    /// <summary>Calls <paramref name="setActive"/> for each present object: the one of the language on, the other off.</summary>
    public void Apply(ELanguage language, Action<TObject, bool> setActive)
    {
        bool chinese = language == ELanguage.Chinese;
        if (m_pCNGO != null) setActive(m_pCNGO, chinese);
        if (m_pENGO != null) setActive(m_pENGO, !chinese);
    }

    public void Apply(Action<TObject, bool> setActive) => Apply(LanguageManager.m_eLanguage, setActive);
}

/// <summary>Option texts of a dropdown, one array per language.</summary>
public sealed class LanguageDropdown
{
    public string[] m_pCNArray = Array.Empty<string>();
    public string[] m_pENArray = Array.Empty<string>();

    /// <summary>
    /// Option i's text becomes entry i of the current language's array. Entries beyond the dropdown's
    /// options are left out, so a template with more texts than options does not fail.
    /// </summary>
    public void Apply(ELanguage language, IList<string> optionTexts)
    {
        var texts = language == ELanguage.Chinese ? m_pCNArray : m_pENArray;
        int n = Math.Min(texts.Length, optionTexts.Count);
        for (int i = 0; i < n; i++) optionTexts[i] = texts[i];
    }

    public void Apply(IList<string> optionTexts) => Apply(LanguageManager.m_eLanguage, optionTexts);
}
