using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// The panel that ends a round: victory or defeat with its sound, a list of every fighter's record
/// (kills, falls, helps, head shots), one more match counted, and the lobby loading in the background
/// until the panel is closed.
/// </summary>
public class MatchSettlePanel : ScrollViewUIBase
{
    public SceneObject? m_pVictoryGo, m_pDefeatGo;
    public AudioSource? m_pAudioSource;
    public AudioClip? m_pWinAudioClip, m_pLoseAudioClip;
    public Transform? m_pEffectTrans;
    /// <summary>Makes a row of the list.</summary>
    public Func<MatchSettleRow>? m_pRowFactory;

    /// <summary>The records shown, in their order.</summary>
    public readonly List<MatchSettleData> m_pMatchSettleDataList = new();

    /// <summary>The background load of the lobby, held until the panel closes.</summary>
    public SceneLoadOperation? m_pLobbyLoad;

    /// <summary>The winning team of the round shown.</summary>
    public ETeam m_eWinTeam;

    /// <summary>Whether the player's team won the round shown.</summary>
    public bool PlayerWon => m_eWinTeam != ETeam.None && m_eWinTeam == (Match.Instance?.m_ePlayerTeam ?? ETeam.TeamA);

    /// <summary>
    /// Opening: the open animation, a free cursor, the banner and sound of the result, the HUD hidden,
    /// the result sound played, and one more match stored under "MatchCount". args[0] is the winning team.
    /// </summary>
    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_eWinTeam = args.Length > 0 && args[0] is ETeam t ? t : ETeam.None;
        bool won = PlayerWon;
        // Nothing of the match stays on screen: an open talk ends (bringing the HUD back, hidden below) and
        // the lens's blood and dying overlays go.
        DialogueManager.Instance?.EndOpenTalk();
        LensEffect.Instance?.StopAll();
        m_pVictoryGo?.SetActive(won);
        m_pDefeatGo?.SetActive(!won);
        var hud = InGamePanel.Instance;
        if (hud != null)
        {
            hud.m_bCursorLock = false;
            hud.m_pRootContainer?.SetActive(false);
            hud.m_pCharacterHeadUIRoot?.SceneObject.SetActive(false);
        }
        InGamePanel.HideMinimap();
        if (m_pAudioSource != null)
        {
            m_pAudioSource.Clip = won ? m_pWinAudioClip : m_pLoseAudioClip;
            m_pAudioSource.Play();
        }
        var profile = PlayerProfile.Instance;
        profile.m_iMatchCount = PlayerProfile.ClampedSum(profile.m_iMatchCount, 1);
        Engine.Prefs.SetInt(StaticInfo.MatchCount, profile.m_iMatchCount);
    }

    /// <summary>Binds the list: the records of team A by rival defeats, highest first, then those of team B.</summary>
    public virtual void MatchSettleData()
    {
        m_pMatchSettleDataList.Clear();
        var gm = GameManager.Instance;
        if (gm != null)
        {
            foreach (var team in new[] { ETeam.TeamA, ETeam.TeamB })
            {
                var part = gm.m_pMatchSettleDataDict.Values.Where(r => r.m_eTeam == team)
                    .OrderByDescending(r => r.m_iRivalKillCount).ThenBy(r => r.m_iId);
                m_pMatchSettleDataList.AddRange(part);
            }
        }
        InitScroller(m_pMatchSettleDataList, 1);
        m_pScrollerControl?.ReloadData(0f);
    }

    /// <summary>Height of a row of the list.</summary>
    public const float RowHeight = 44f;

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => RowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("MatchSettleRow", () => m_pRowFactory?.Invoke() ?? new SceneObject("Row").AddComponent<MatchSettleRow>());
        if (dataIndex >= 0 && dataIndex < m_pMatchSettleDataList.Count) row.SetInfo(dataIndex, m_pMatchSettleDataList[dataIndex], this);
        return row;
    }

    /// <summary>Closing hides the panel and lets the held lobby load take over the scene.</summary>
    public override void DisablePanel()
    {
        base.DisablePanel();
        if (m_pLobbyLoad != null) m_pLobbyLoad.AllowSceneActivation = true;
    }

    /// <summary>Starts loading the lobby in the background, held until the panel closes.</summary>
    protected void LoadLobbyHeld()
    {
        if (m_pLobbyLoad != null) return;
        var scenes = Engine.Scenes;
        if (scenes.GetDefinition(StaticInfo.LobbySceneId) == null) return;
        m_pLobbyLoad = scenes.LoadSceneAsync(StaticInfo.LobbySceneId);
        m_pLobbyLoad.AllowSceneActivation = false;
    }
}

/// <summary>
/// The game's settle panel: every record ranked by its score, and the player's place moving the ladder
/// score and, on a win, the coins.
/// </summary>
public class MatchSettlePanelKestrelmoor : MatchSettlePanel
{
    /// <summary>The reward of the round shown.</summary>
    public SettleReward m_pReward;

    public override void InitArgs(object[] args)
    {
        m_eWinTeam = args.Length > 0 && args[0] is ETeam t ? t : ETeam.None;
        var gm = GameManager.Instance;
        var ranked = SettleRules.Rank(gm?.m_pMatchSettleDataDict.Values ?? Enumerable.Empty<MatchSettleData>());
        m_pMatchSettleDataList.Clear();
        m_pMatchSettleDataList.AddRange(ranked);

        var profile = PlayerProfile.Instance;
        int rank = SettleRules.RankOf(ranked, profile.m_iPlayerId);
        m_pReward = SettleRules.Reward(rank, ranked.Count, PlayerWon);
        profile.m_iLadderScore = PlayerProfile.ClampedSum(profile.m_iLadderScore, m_pReward.LadderChange);
        if (m_pReward.CoinChange != 0) profile.AddCoin(m_pReward.CoinChange);

        base.InitArgs(args);
        // The full-screen advert half a second after the panel opens, paced by the advert manager.
        if (ADManager.Instance is { } ads) ads.StartRoutine(ads.DelayADShowFullScreen(0.5f, 0));
        LoadLobbyHeld();
        MatchSettleData();
        AfterInit();
    }

    /// <summary>Shows the ranked list, opened on the player's own row.</summary>
    public override void MatchSettleData()
    {
        InitScroller(m_pMatchSettleDataList, 1);
        m_pScrollerControl?.ReloadData(0f);
        int own = SettleRules.RankOf(m_pMatchSettleDataList, PlayerProfile.Instance.m_iPlayerId);
        if (own >= 0) m_pScrollerControl?.CenterOnDataIndex(own);
    }

    /// <summary>Stores the ladder score, never below 0.</summary>
    public void AfterInit()
    {
        var profile = PlayerProfile.Instance;
        profile.m_iLadderScore = SettleRules.StoredLadder(profile.m_iLadderScore);
        Engine.Prefs.SetInt(StaticInfo.LadderScore, profile.m_iLadderScore);
        Engine.Prefs.Save();
    }
}

// The mode variants keep the base behaviour.
public sealed class MatchSettlePanelAllHero : MatchSettlePanel { }
public sealed class MatchSettlePanelBoxman : MatchSettlePanel { }
public sealed class MatchSettlePanelEscapeClive : MatchSettlePanel { public SceneObject? m_pChickenDefeatTempGo; }
public sealed class MatchSettlePanelShootGame : MatchSettlePanel { }
public sealed class MatchSettlePanelZombieGirl : MatchSettlePanel { }

/// <summary>
/// A row of the settle list: one text, green for the player's own record, else in its team colour as it
/// stands (blue for team A, red for the others). The row's own background makes each readable: a light
/// one under the saturated team colours, a dark one under the player's green.
/// </summary>
public sealed class MatchSettleRow : IndexActiveRowView
{
    public Text? m_pText;
    public MatchSettlePanel? m_pPanel;
    /// <summary>The row's background, coloured to suit its text.</summary>
    public Image? m_pBackground;

    public static readonly Vector4 PlayerColor = new(0f, 1f, 0f, 1f);

    /// <summary>Background of a rival's or mate's row: light, so the pure blue and red read on it.</summary>
    public static readonly Vector4 TeamRowBackground = new(0.96f, 0.96f, 0.97f, 1f);

    /// <summary>Background of the player's own row: dark, so the green reads on it.</summary>
    public static readonly Vector4 PlayerRowBackground = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>The text colour of a record of the team: the team colour itself.</summary>
    public static Vector4 TeamTextColor(ETeam team) => GameUtility.GetTeamColor(team);

    /// <summary>A name as the list shows it: without the blanks around it, so every row starts in one column.</summary>
    public static string DisplayName(string? name) => (name ?? string.Empty).Trim();

    public void SetInfo(int index, MatchSettleData record, MatchSettlePanel panel)
    {
        m_pPanel = panel;
        m_iIndex = index;
        ActiveGO = true;
        bool own = record.m_iId == StaticInfo.PlayerId;
        if (m_pBackground != null) m_pBackground.Color = own ? PlayerRowBackground : TeamRowBackground;
        if (m_pText == null) return;
        m_pText.Color = own ? PlayerColor : TeamTextColor(record.m_eTeam);
        m_pText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageManager.MatchStatsLineFormat,
            DisplayName(record.m_sName), record.m_iDefeatCount, record.m_iFallenCount, record.m_iHelpCount, record.m_iHeadShotCount);
    }
}
