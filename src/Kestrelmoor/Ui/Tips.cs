using System.Collections;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>
/// A text for waiting screens: shows one random tip in the current language when it starts and changes it
/// once after <see cref="m_fTime"/> seconds. Players with fewer than <see cref="m_iMatchCount"/> matches get
/// the guide tips instead of the ordinary ones.
/// </summary>
public sealed class Tips : Component
{
    /// <summary>Stored integer of the player profile: matches played.</summary>
    public const string MatchCountKey = "MatchCount";

    public List<string> m_sTipList = new();
    public List<string> m_sTipListEn = new();
    public List<string> m_sTipGuideList = new();
    public List<string> m_sTipGuideListEn = new();

    /// <summary>Seconds before the tip changes.</summary>
    public float m_fTime = 4f;

    /// <summary>The guide threshold; -1 never uses the guide tips.</summary>
    public int m_iMatchCount = -1;

    private Text? m_pText;

    protected override void Start()
    {
        m_pText = GetComponent<Text>();
        bool guide = Engine.Prefs.GetInt(MatchCountKey, 0) < m_iMatchCount;
        ShowRandom(guide);
        StartRoutine(guide ? TipsGuideChange() : TipsChange());
    }

    public IEnumerator TipsChange()
    {
        yield return new WaitSeconds(m_fTime);
        ShowRandom(guide: false);
    }

    public IEnumerator TipsGuideChange()
    {
        yield return new WaitSeconds(m_fTime);
        ShowRandom(guide: true);
    }

    private void ShowRandom(bool guide)
    {
        bool chinese = LanguageManager.m_eLanguage == ELanguage.Chinese;
        var list = guide ? (chinese ? m_sTipGuideList : m_sTipGuideListEn) : (chinese ? m_sTipList : m_sTipListEn);
        if (list.Count == 0 || m_pText == null) return;
        m_pText.Value = list[Engine.Random.Next(list.Count)];
    }
}
