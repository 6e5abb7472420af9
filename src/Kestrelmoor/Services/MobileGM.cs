using Kestrelmoor.Platform;

namespace Kestrelmoor.Services;

/// <summary>
/// A hidden reset tool on a widget: after more than 20 quick taps (each within 2 s of the previous one)
/// every further tap offers to replace the stored account id with a new random number.
/// </summary>
public sealed class MobileGM : Component
{
    /// <summary>Stored text: the account id that the tool replaces.</summary>
    public const string AccountIdKey = "MacAddress";

    /// <summary>Taps within this many seconds of the previous one count.</summary>
    public const float TapWindow = 2f;

    /// <summary>Counted taps after which the tool offers the reset.</summary>
    public const int TapsBeforeOffer = 20;

    /// <summary>Game time of the previous tap.</summary>
    public float m_fTime;

    /// <summary>Quick taps so far; never reset while the widget exists.</summary>
    public int m_iShowCount;

    /// <summary>The widget was tapped.</summary>
    public void OnClick()
    {
        float now = GameManager.m_fTime;
        if (now < m_fTime + TapWindow) m_iShowCount++;
        m_fTime = now;
        if (m_iShowCount <= TapsBeforeOffer) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.ShowDialog(LanguageManager.AccountIdResetText, ResetAccountId, null);
    }

    private void ResetAccountId()
    {
        var engine = Engine;
        engine.Prefs.SetString(AccountIdKey, engine.Random.Next(0, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Prefs.Save();
        UIManager.Instance?.HideDialog();
    }
}
