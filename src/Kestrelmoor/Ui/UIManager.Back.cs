namespace Kestrelmoor.Ui;

public sealed partial class UIManager
{
    /// <summary>Surfaces with a flow of their own that the back key never closes: the back key then asks
    /// whether to quit, as with no panel open.</summary>
    private static readonly HashSet<EUIType> s_pBackKeyExempt = new()
    {
        EUIType.PrivacyPolicyPanel, EUIType.MatchSettlePanel, EUIType.MatchResultPanel, EUIType.NarratPanel,
    };

    /// <summary>Surface ids in the order they were last opened, the newest last.</summary>
    private readonly List<EUIType> m_pOpenOrder = new();

    private void NoteOpened(EUIType type)
    {
        m_pOpenOrder.Remove(type);
        m_pOpenOrder.Add(type);
    }

    /// <summary>The surface opened last that is still shown and that the back key may close, or null.</summary>
    public UIBase? TopSurface
    {
        get
        {
            for (int i = m_pOpenOrder.Count - 1; i >= 0; i--)
            {
                var type = m_pOpenOrder[i];
                if (s_pBackKeyExempt.Contains(type)) continue;
                var ui = GetActiveUIBase<UIBase>(type);
                if (ui != null && ui.ClosesOnBack) return ui;
            }
            return null;
        }
    }

    /// <summary>
    /// The back key: with a question or a full-screen advert on show it is left to them; then the large minimap
    /// goes back to its small size; otherwise the top panel is asked to
    /// close (a panel may refuse, such as the level select on a locked level). Returns false when nothing
    /// took the key, so the caller asks whether to quit.
    /// </summary>
    public bool HandleBackKey()
    {
        if (CurrentDialog is { IsOpen: true }) return true;
        if (Engine.TryGetSystem<Kestrelmoor.Platform.Ads.AdvertisingSdk>()?.TakesBackKey == true) return true;
        // The large map covers the HUD and every panel of the match: it is the first thing the key closes.
        if (MinimapUi.Instance is { m_bIsSmall: false } map && map.SceneObject.ActiveInHierarchy)
        {
            map.OnClickMiniMap();
            return true;
        }
        var top = TopSurface;
        if (top == null) return false;
        top.OnClose();
        return true;
    }
}
