using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// The in-match HUD of a level scene: the fixed joystick and the on-screen buttons that drive the
/// player's role, six quick slots from the backpack, four skill buttons with cool-down fills, the health
/// bar that shows one half at a time, three team mates' bars, the reload ticker, the crosshairs, the
/// head-hit marker, the squad order menu, the panel buttons and the editing of the custom control layout.
/// It lives beside the match; the match's state decides when it is bound.
/// </summary>
public sealed partial class InGamePanel : SingletonComponent<InGamePanel>, ICustomInputLayoutHost
{
    /// <summary>Resource path of the HUD's template.</summary>
    public const string TemplatePath = "UI/InGamePanel";

    /// <summary>How long a squad order's or a refusal's notice shows, in seconds.</summary>
    public const float NoticeTime = 2f;

    /// <summary>How long the head-hit marker shows after the last head hit, in seconds.</summary>
    public const float HeadHitTime = 2f;

    // ---- template fields ----
    public Canvas? m_pCanvas;
    /// <summary>Holds everything but the head labels; hidden while the settle panel shows.</summary>
    public SceneObject? m_pRootContainer;
    public Joystick? m_pFixedJoystick;
    public HudLayoutControl? m_pFixedJoystickLayout;
    public SmartButton? m_pButtonA, m_pButtonB, m_pButtonC, m_pButtonD, m_pButtonE, m_pButtonF, m_pButtonG, m_pButtonH,
        m_pButtonI, m_pButtonJ, m_pButtonK, m_pButtonL, m_pButtonM, m_pButtonN, m_pButtonO, m_pButtonP, m_pButtonQ, m_pButtonR;
    public SmartButton? m_pButtonAA, m_pButtonAB, m_pButtonAC, m_pButtonAD;
    public SmartButton? m_pButtonZ, m_pButtonY, m_pButtonX, m_pButtonW, m_pButtonV, m_pButtonU, m_pButtonT;
    public Image? m_pMagicAACDImage, m_pMagicABCDImage, m_pMagicACCDImage, m_pMagicADCDImage;
    /// <summary>The skill names under the skill buttons AA to AD, and their shadows.</summary>
    public readonly Text?[] m_pSkillNameTextArray = new Text?[4], m_pSkillNameShadowArray = new Text?[4];
    public Image? m_pHealthBarImage, m_pOverHealthBarImage1, m_pOverHealthBarImage2, m_pReloadTickerImage;
    public SceneObject? m_pHeadHitGo, m_pNormalCrosshair, m_pAimCrosshair;
    public readonly List<Image> m_pMateHealthBarImageList = new();
    public readonly List<Text> m_pMateNameImageList = new();
    public Text? m_pButtonKText, m_pButtonKTextFront;
    public SceneObject? m_pQuestGo;
    public Text? m_pQuestText;
    public string m_sQuestText = string.Empty;
    public SceneObject? m_pQuestMarkGo;
    public Text? m_pQuestMarkText;
    public SceneObject? m_pCommandRoot;
    public Slider? m_pCustomInputScaleSlider;
    public SceneObject? m_pCustomInputResetButton, m_pCustomInputConfirmButton;
    public Text? m_pRoundTimeText;
    public RectTransform? m_pCharacterHeadUIRoot;
    public Sprite? m_pJumpSprite, m_pCrouchSprite, m_pVehicleUpSprite, m_pVehicleDownSprite;
    /// <summary>Quick-slot icon images, in slot order (Z, Y, X, W, U, T).</summary>
    public readonly Image?[] m_pSlotIconArray = new Image?[6];

    // ---- state ----
    public bool m_bInit;
    public Vector2 m_vAxis;
    public bool m_bCursorLock = true;
    // The buttons' binding to the player's role (the same binding the plain controls use).
    private readonly RoleButtonBinding m_pBinding = new();
    private readonly MateBarMap<Character> m_pMateBars = new(3);
    private bool m_bFallen;
    private readonly bool[] m_pMateFallen = new bool[3];
    private int m_iHeadHitCount;
    private ILayoutControl? m_pSliderControl;

    // Cached shown values: the engine objects are touched only on a change.
    private bool m_bActiveButtonTextZGo, m_bActiveButtonTextYGo, m_bActiveButtonTextXGo, m_bActiveButtonTextWGo,
        m_bActiveButtonTextVGo, m_bActiveButtonTextUGo, m_bActiveButtonTextTGo;
    private bool m_bActiveButtonC = true, m_bActiveButtonH = true;
    private bool m_bActiveButtonAA = true, m_bActiveButtonAB = true, m_bActiveButtonAC = true, m_bActiveButtonAD = true;
    private bool m_bActiveButtonK;
    private EGrade m_eGradeButtonK;
    private bool m_bActiveAimCrosshair, m_bActiveNormalCrosshair = true, m_bActiveQuestTextGo, m_bActiveQuestMark;
    private bool m_bActiveReloadTickerImage = true;
    private readonly bool[] m_pActiveMagicCD = { true, true, true, true };
    private readonly float[] m_pFillMagicCD = { -1f, -1f, -1f, -1f };
    private bool m_bActiveOverHealthBarImage1 = true, m_bActiveOverHealthBarImage2 = true;
    private float m_fFillOverHealth1 = -1f, m_fFillOverHealth2 = -1f, m_fFillReloadTicker = 1f;

    /// <summary>The mates' bars: which mate each of the three bars serves.</summary>
    public MateBarMap<Character> MateBars => m_pMateBars;

    /// <summary>Whether the head-hit marker shows.</summary>
    public bool HeadHitShown => m_pHeadHitGo?.ActiveSelf ?? false;

    /// <summary>Makes the HUD from its template; null when the template is missing.</summary>
    public static InGamePanel? Create()
    {
        var template = ResourceCache.LoadResource<Template>(TemplatePath);
        return template?.Instantiate<InGamePanel>(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnSingletonAwake()
    {
        m_bActiveButtonTextZGo = m_pButtonZ?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextYGo = m_pButtonY?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextXGo = m_pButtonX?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextWGo = m_pButtonW?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextVGo = m_pButtonV?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextUGo = m_pButtonU?.SceneObject.ActiveSelf ?? false;
        m_bActiveButtonTextTGo = m_pButtonT?.SceneObject.ActiveSelf ?? false;
        m_bActiveQuestMark = m_pQuestMarkGo?.ActiveSelf ?? false;
        m_bActiveButtonK = m_pButtonKText?.SceneObject.ActiveSelf ?? false;
        m_bActiveQuestTextGo = m_pQuestGo?.ActiveSelf ?? false;
        m_bActiveAimCrosshair = m_pAimCrosshair?.ActiveSelf ?? false;

        if (m_pCanvas != null && CameraManager.Instance is { } cameras) cameras.m_vCanvasSizeDelta = m_pCanvas.Size;
        var settings = SettingManager.Instance;
        settings.CaptureDefaultInputLayout(this);
        settings.ApplyCustomInputLayout(this);
        m_pCustomInputScaleSlider?.OnValueChanged.AddListener(OnCustomInputScale);

        var items = ItemHud.Of(Engine);
        items.ControlsChanged += OnItemControls;
        items.CrosshairChanged += OnCrosshair;
        items.SlotChanged += RefreshInfoSlot;
        items.Refresh += RefreshInfo;
        items.HealthChanged += RefreshInfoHealth;
        items.MateHealthChanged += RefreshInfoMateHealth;
        items.InteractionLabel += OnInteractionLabel;
        items.TreasureBoxSeen += OnTreasureBoxSeen;
        var match = MatchEvents.Of(Engine);
        match.SelectedRoleSet += SetInPutListener;
        match.SelectedRoleRemoved += OnSelectedRoleRemoved;
        match.AliveCountRefreshed += OnAliveCount;
        match.RoundEnded += OnRoundEnded;
        match.MatchReadied += OnMatchReadied;
        AdvertService.Instance.HoldBackBanner(true);
    }

    protected override void Start() => m_bInit = false;

    protected override void OnDestroy()
    {
        var items = ItemHud.Of(Engine);
        items.ControlsChanged -= OnItemControls;
        items.CrosshairChanged -= OnCrosshair;
        items.SlotChanged -= RefreshInfoSlot;
        items.Refresh -= RefreshInfo;
        items.HealthChanged -= RefreshInfoHealth;
        items.MateHealthChanged -= RefreshInfoMateHealth;
        items.InteractionLabel -= OnInteractionLabel;
        items.TreasureBoxSeen -= OnTreasureBoxSeen;
        var match = MatchEvents.Of(Engine);
        match.SelectedRoleSet -= SetInPutListener;
        match.SelectedRoleRemoved -= OnSelectedRoleRemoved;
        match.AliveCountRefreshed -= OnAliveCount;
        match.RoundEnded -= OnRoundEnded;
        match.MatchReadied -= OnMatchReadied;
        AdvertService.Instance.HoldBackBanner(false);
        RemoveAllInPutListener();
        base.OnDestroy();
    }

    /// <summary>The local player's role: the role the HUD is bound to, else the match's player; null when neither is on the field.</summary>
    public Role? Player
    {
        get
        {
            var r = m_pBinding.Role;
            if (r != null && !r.IsDestroyed && r.IsLocalPlayer()) return r;
            var p = Match.Instance?.m_pPlayer;
            return p != null && !p.IsDestroyed ? p : null;
        }
    }

    private void OnSelectedRoleRemoved(Match match) => RemoveAllInPutListener();

    private void OnRoundEnded(Match match, ETeam winner)
    {
        m_bInit = false;
        RemoveAllInPutListener();
        TreasureBoxPanel.Close();
    }

    private void OnMatchReadied(Match match) => RefreshInfo();

    private void OnAliveCount(Match match, int count)
    {
        if (m_pAliveCountText != null) m_pAliveCountText.Value = TextFormatter.Format(LanguageManager.AliveCountFormat, count);
    }

    /// <summary>The alive count beside the round time ("{n} Alive").</summary>
    public Text? m_pAliveCountText;
    private int m_iShownRoundSeconds = -1;

    /// <summary>The round time as minutes and seconds, redrawn when the shown second changes.</summary>
    private void RefreshRoundTime(Match match)
    {
        if (m_pRoundTimeText == null) return;
        float t = match.m_fRoundEndTime;
        int seconds = t >= 360000f || !float.IsFinite(t) ? -1 : (int)MathF.Ceiling(t);
        if (seconds == m_iShownRoundSeconds) return;
        m_iShownRoundSeconds = seconds;
        m_pRoundTimeText.Value = seconds < 0 ? string.Empty : $"{seconds / 60:00}:{seconds % 60:00}";
    }

    private static EMatchConditionFinish Mode => GameManager.Instance?.m_eMatchConditionFinish ?? EMatchConditionFinish.None;

    // ---- binding ----

    /// <summary>The on-screen button of a letter, or null where the HUD has none.</summary>
    public SmartButton? GetButton(ERoleButton letter) => letter switch
    {
        ERoleButton.A => m_pButtonA, ERoleButton.B => m_pButtonB, ERoleButton.C => m_pButtonC, ERoleButton.D => m_pButtonD,
        ERoleButton.E => m_pButtonE, ERoleButton.F => m_pButtonF, ERoleButton.G => m_pButtonG, ERoleButton.H => m_pButtonH,
        ERoleButton.I => m_pButtonI, ERoleButton.J => m_pButtonJ, ERoleButton.K => m_pButtonK, ERoleButton.L => m_pButtonL,
        ERoleButton.M => m_pButtonM, ERoleButton.N => m_pButtonN, ERoleButton.O => m_pButtonO, ERoleButton.P => m_pButtonP,
        ERoleButton.Q => m_pButtonQ, ERoleButton.R => m_pButtonR,
        ERoleButton.T => m_pButtonT, ERoleButton.U => m_pButtonU, ERoleButton.V => m_pButtonV, ERoleButton.W => m_pButtonW,
        ERoleButton.X => m_pButtonX, ERoleButton.Y => m_pButtonY, ERoleButton.Z => m_pButtonZ,
        ERoleButton.AA => m_pButtonAA, ERoleButton.AB => m_pButtonAB, ERoleButton.AC => m_pButtonAC, ERoleButton.AD => m_pButtonAD,
        _ => null,
    };

    /// <summary>
    /// Binds the buttons to the role's handlers: down, held and up of A to L and of the quick slots (F
    /// raises A's), down only of M, P and the skills; N, O, Q and R drive nothing. A previous binding is
    /// removed first. Nothing happens without a match.
    /// </summary>
    public void SetInPutListener(Role role)
    {
        // A destroyed HUD lets go of the match's event.
        if (IsDestroyed)
        {
            MatchEvents.Of(Engine).SelectedRoleSet -= SetInPutListener;
            return;
        }
        if (Match.Instance == null) return;
        m_pBinding.Bind(role, RoleButtonMap.HudButtons, GetButton);
        RefreshSkillButtons(role);
    }

    /// <summary>Removes every listener the binding added.</summary>
    public void RemoveAllInPutListener() => m_pBinding.Unbind();

    /// <summary>The skill buttons show only for the skills the role has (by button index 0..3).</summary>
    public void RefreshSkillButtons(Role role)
    {
        Span<bool> has = stackalloc bool[4];
        foreach (var (group, magic) in role.m_pCurrentMagicDict)
        {
            if (magic.m_iIndex is < 0 or > 3) continue;
            has[magic.m_iIndex] = true;
            string name = magic.m_sName ?? group.ToString();
            if (m_pSkillNameTextArray[magic.m_iIndex] is { } front) front.Value = name;
            if (m_pSkillNameShadowArray[magic.m_iIndex] is { } shadow) shadow.Value = name;
        }
        ActiveButtonAA = has[0];
        ActiveButtonAB = has[1];
        ActiveButtonAC = has[2];
        ActiveButtonAD = has[3];
    }

    // ---- per frame ----

    protected override void Update()
    {
        UpdateLayoutEditing();
        var match = Match.Instance;
        if (!m_bInit)
        {
            if (match == null || match.m_eMatchState != EMatchState.Start || Player == null) return;
            m_bInit = true;
            BindMates(match);
            return;
        }
        RefreshRoundTime(match!);
        // Mates who join after the binding take the free bars.
        if (GameManager.m_bTimeframeCountRemainder10) BindNewMates(match!);
        var player = Player;
        if (player == null || player.IsDestroyed) return;

        m_vAxis = MovementAxis();
        if (!player.IsDie()) player.OnLocomotion(m_vAxis);

        // Reload ticker of a gun in hand.
        if (player.ActiveItem is { } item && item.m_eRootItemType is ERootItemType.Primary or ERootItemType.Secondary)
        {
            float fill = HudRules.ReloadFill(item.m_pCurrentData.m_fReloadTime, player.MaxReloadTime());
            if (fill > 0.001f)
            {
                FillAmountReloadTickerImage = fill;
                ActiveReloadTickerImage = true;
            }
            else ActiveReloadTickerImage = false;
        }
        else ActiveReloadTickerImage = false;

        // Skill cool-downs.
        var initial = player.m_pInitialData?.m_pMagicDict;
        foreach (var (group, magic) in player.m_pCurrentMagicDict)
        {
            if (magic.m_iIndex is < 0 or > 3) continue;
            float length = initial != null && initial.TryGetValue(group, out var first) ? first.m_fCD : 0f;
            SetMagicFill(magic.m_iIndex, HudRules.SkillFill(magic.m_fCD, length, GameManager.m_fTime));
        }
    }

    /// <summary>The joystick on touch platforms; elsewhere the joystick and the movement keys together, no longer than 1.</summary>
    private Vector2 MovementAxis()
    {
        var axis = m_pFixedJoystick?.Direction ?? Vector2.Zero;
        if (GameManager.m_eRuntimePlatform is ERuntimePlatform.Android or ERuntimePlatform.IPhonePlayer or ERuntimePlatform.WebGLPlayer)
            return axis;
        var input = Engine.Input;
        if (input.GetAction(InputActions.MoveRight)) axis.X += 1f;
        if (input.GetAction(InputActions.MoveLeft)) axis.X -= 1f;
        if (input.GetAction(InputActions.MoveForward)) axis.Y += 1f;
        if (input.GetAction(InputActions.MoveBack)) axis.Y -= 1f;
        return axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;
    }

    /// <summary>Gives the player's team mates their bars and names (none in the flag mode, which hides the bars).</summary>
    private void BindMates(Match match)
    {
        m_pMateBars.Clear();
        if (Mode == EMatchConditionFinish.Flag)
        {
            foreach (var bar in m_pMateHealthBarImageList) bar.Transform.Parent?.SceneObject.SetActive(false);
            return;
        }
        int listed = 0;
        foreach (var list in match.m_pAllCharacterDict.Values) listed += list.Count;
        OnAliveCount(match, listed);
        var player = Player;
        if (match.m_pAllCharacterDict.TryGetValue(match.m_ePlayerTeam, out var team))
            foreach (var mate in team)
                if (!ReferenceEquals(mate, player) && !mate.IsDestroyed) m_pMateBars.BarOf(mate);
        for (int i = 0; i < m_pMateBars.Count; i++) ShowMateBar(i);
        for (int i = 0; i < m_pMateBars.Count; i++)
            if (m_pMateBars.MateAt(i) is { } mate) RefreshInfoMateHealth(mate);
    }

    private void BindNewMates(Match match)
    {
        if (Mode == EMatchConditionFinish.Flag || m_pMateBars.MateAt(m_pMateBars.Count - 1) != null) return;
        if (!match.m_pAllCharacterDict.TryGetValue(match.m_ePlayerTeam, out var team)) return;
        foreach (var mate in team)
            if (!mate.IsLocalPlayer() && !mate.IsDestroyed && !HasBar(mate)) RefreshInfoMateHealth(mate);
    }

    private bool HasBar(Character mate)
    {
        for (int i = 0; i < m_pMateBars.Count; i++)
            if (ReferenceEquals(m_pMateBars.MateAt(i), mate)) return true;
        return false;
    }

    private void ShowMateBar(int bar)
    {
        var mate = m_pMateBars.MateAt(bar);
        if (bar < m_pMateHealthBarImageList.Count)
            m_pMateHealthBarImageList[bar].Transform.Parent?.SceneObject.SetActive(mate != null);
        if (bar < m_pMateNameImageList.Count && mate != null)
        {
            var gm = GameManager.Instance;
            m_pMateNameImageList[bar].Value = gm != null && gm.m_pMatchSettleDataDict.TryGetValue(mate.m_iId, out var record)
                ? record.m_sName
                : mate.m_pInitialData?.m_sName ?? string.Empty;
        }
    }

    // ---- redraws ----

    /// <summary>Health bar, the six quick slots and the open backpack screen.</summary>
    public void RefreshInfo()
    {
        var player = Player;
        if (player == null) return;
        RefreshInfoHealth();
        var list = player.m_pBackPackDataList;
        if (list.Count >= 6)
            for (int i = 0; i < 6; i++) RefreshInfoSlot(list[i], i);
        UIManager.Instance?.RefreshActiveUIBase<UIBase>(EUIType.BackPackPanel);
    }

    /// <summary>The player's bar: one half at a time (the whole health in endless and flag modes).</summary>
    public void RefreshInfoHealth()
    {
        var player = Player;
        if (player == null || m_pHealthBarImage == null) return;
        bool fallen = player.m_bIsFallen;
        // While driving a vehicle the bar shows the vehicle's health.
        if (player.m_pDrivable is Vehicle vehicle && vehicle.m_pInitialData is { m_fHealth: > 0f } initial)
            m_pHealthBarImage.FillAmount = vehicle.m_pCurrentData.m_fHealth / initial.m_fHealth;
        else
            m_pHealthBarImage.FillAmount = HudRules.HealthFill(player.m_pCurrentData.m_fHealth, player.MaxHealth(), fallen, HudRules.WholeHealthBar(Mode));
        if (fallen != m_bFallen)
        {
            m_bFallen = fallen;
            m_pHealthBarImage.Color = fallen ? StaticInfo.m_vDarkHealthBarRed : StaticInfo.m_vHealthBarRed;
        }
    }

    /// <summary>A team mate's small bar; nothing for characters of other teams, mates beyond the three bars or in the flag mode.</summary>
    public void RefreshInfoMateHealth(Character mate)
    {
        var match = Match.Instance;
        if (match == null || mate.m_eTeam != match.m_ePlayerTeam || Mode == EMatchConditionFinish.Flag || mate.IsLocalPlayer()) return;
        var had = HasBar(mate);
        int bar = m_pMateBars.BarOf(mate);
        if (bar < 0 || bar >= m_pMateHealthBarImageList.Count) return;
        if (!had) ShowMateBar(bar);
        var image = m_pMateHealthBarImageList[bar];
        bool fallen = mate.m_bIsFallen;
        image.FillAmount = HudRules.HealthFill(mate.m_pCurrentData.m_fHealth, mate.MaxHealth(), fallen, HudRules.WholeHealthBar(Mode));
        if (fallen != m_pMateFallen[bar])
        {
            m_pMateFallen[bar] = fallen;
            image.Color = fallen ? StaticInfo.m_vDarkHealthBarRed : StaticInfo.m_vHealthBarRed;
        }
    }

    /// <summary>A quick slot (0..5 on Z, Y, X, W, U, T): its icon, its text and whether it shows.</summary>
    public void RefreshInfoSlot(StackItem stack, int slot)
    {
        var letter = HudRules.SlotButton(slot);
        var button = GetButton(letter);
        if (letter == ERoleButton.None || button == null) return;
        var view = HudRules.SlotOf(stack, Player?.m_pBackPackDataList);
        if (view.Visible && stack.m_pItemData?.m_eAssetItemType is { } asset && asset != button.m_eAssetItemTypeCache)
        {
            button.m_eAssetItemTypeCache = asset;
            var icon = m_pSlotIconArray[slot];
            if (icon != null)
            {
                icon.Sprite = ResourceCache.Instance.GetItemIcon(asset);
                icon.Color = icon.Sprite != null ? UiColor.White : UiColor.Clear;
            }
        }
        if (button.m_pText != null) button.m_pText.Value = view.Text;
        SetSlotShown(letter, view.Visible);
    }

    private void SetSlotShown(ERoleButton letter, bool shown)
    {
        switch (letter)
        {
            case ERoleButton.Z: ActiveButtonTextZGo = shown; break;
            case ERoleButton.Y: ActiveButtonTextYGo = shown; break;
            case ERoleButton.X: ActiveButtonTextXGo = shown; break;
            case ERoleButton.W: ActiveButtonTextWGo = shown; break;
            case ERoleButton.U: ActiveButtonTextUGo = shown; break;
            case ERoleButton.T: ActiveButtonTextTGo = shown; break;
        }
    }

    // ---- the items' and the role's notices ----

    private void OnItemControls(ItemHudControls c)
    {
        ActiveAimCrosshair = c.AimCrosshair;
        ActiveNormalCrosshair = c.NormalCrosshair;
        ActiveButtonC = c.ButtonC;
        ActiveButtonH = c.ButtonH;
    }

    private void OnCrosshair(bool aim)
    {
        ActiveAimCrosshair = aim;
        ActiveNormalCrosshair = !aim;
    }

    private void OnInteractionLabel(string? text, EGrade grade)
    {
        if (text == null)
        {
            ActiveButtonK = false;
            return;
        }
        if (m_pButtonKText != null) m_pButtonKText.Value = text;
        if (m_pButtonKTextFront != null) m_pButtonKTextFront.Value = text;
        GradeButtonK = grade;
        ActiveButtonK = true;
    }

    private TreasureBox? m_pSeenBox;
    private int m_iSeenBoxFrame = -1;

    private void OnTreasureBoxSeen(TreasureBox box)
    {
        OnInteractionLabel(null, EGrade.None);
        m_pSeenBox = box;
        m_iSeenBoxFrame = Time.FrameCount;
        TreasureBoxPanel.Open(box);
    }

    /// <summary>The treasure box panel closes once the player no longer stands at its box.</summary>
    protected override void LateUpdate()
    {
        SpreadHeadLabels();
        if (!TreasureBoxPanel.m_bShow) return;
        var box = m_pSeenBox;
        if (box == null || box.IsDestroyed || !box.SceneObject.ActiveInHierarchy || m_iSeenBoxFrame < Time.FrameCount - 1)
        {
            m_pSeenBox = null;
            TreasureBoxPanel.Close();
        }
    }

    // ---- head labels ----

    /// <summary>Height of one head label's name line, in HUD units: labels closer than this are moved apart.</summary>
    public const float HeadLabelLine = 16f;

    /// <summary>How many lines a label may be lifted to clear the others; one that still overlaps stays where it is.</summary>
    public const int HeadLabelMaxLift = 4;

    private readonly List<(RectTransform Rect, float Width)> m_pHeadLabels = new();
    private readonly List<(Vector2 Pos, float Width)> m_pPlacedHeadLabels = new();

    /// <summary>
    /// The roles put their labels over their heads during the frame; in a crowd the names fall on one
    /// another. Here, after them, the labels are taken from the lowest on the screen (mostly the nearest)
    /// upward, and each one that overlaps a label already placed is lifted a line at a time until it is clear.
    /// </summary>
    public void SpreadHeadLabels()
    {
        var root = m_pCharacterHeadUIRoot;
        if (root == null || !root.SceneObject.ActiveInHierarchy) return;
        m_pHeadLabels.Clear();
        var children = root.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var info = child.GetComponent<InfoUI>();
            var rect = info?.m_pRectTransform;
            if (info == null || rect == null) continue;
            float width = info.m_pCharacterNameText is { } name && name.Value.Length > 0 ? name.PreferredWidth + 6f : 60f;
            m_pHeadLabels.Add((rect, width));
        }
        if (m_pHeadLabels.Count < 2) return;
        m_pHeadLabels.Sort(static (a, b) => a.Rect.AnchoredPosition.Y.CompareTo(b.Rect.AnchoredPosition.Y));
        m_pPlacedHeadLabels.Clear();
        foreach (var (rect, width) in m_pHeadLabels)
        {
            var pos = rect.AnchoredPosition;
            var at = pos;
            for (int lift = 0; lift <= HeadLabelMaxLift; lift++)
            {
                at = pos + new Vector2(0f, lift * HeadLabelLine);
                if (!OverlapsPlaced(at, width)) break;
            }
            if (at != pos && !OverlapsPlaced(at, width)) rect.AnchoredPosition = at;
            else at = pos;
            m_pPlacedHeadLabels.Add((at, width));
        }
    }

    private bool OverlapsPlaced(Vector2 at, float width)
    {
        foreach (var (p, w) in m_pPlacedHeadLabels)
            if (MathF.Abs(p.X - at.X) < (w + width) * 0.5f && MathF.Abs(p.Y - at.Y) < HeadLabelLine) return true;
        return false;
    }

    // ---- head hit ----

    /// <summary>Shows the head-hit marker for 2 s; overlapping hits keep it until the last one's time is up.</summary>
    public void HeadHit()
    {
        if (m_pHeadHitGo == null) return;
        StartRoutine(HeadHitRoutine());
    }

    private IEnumerator HeadHitRoutine()
    {
        m_iHeadHitCount++;
        m_pHeadHitGo!.SetActive(true);
        yield return new WaitSeconds(HeadHitTime);
        if (--m_iHeadHitCount <= 0)
        {
            m_iHeadHitCount = 0;
            m_pHeadHitGo.SetActive(false);
        }
    }

    // ---- squad orders ----

    /// <summary>
    /// A button of the order menu: the order named after the first '_' of the button's name goes to every
    /// visible team mate of the player, the menu closes and "Everyone …" shows the button's text for 2 s.
    /// </summary>
    public void OnCommand(object button)
    {
        var go = button as SceneObject ?? (button as Component)?.SceneObject;
        if (go == null || !HudRules.TryParseCommand(go.Name, out var command)) return;
        var match = Match.Instance;
        var player = Player;
        if (match == null || player == null) return;
        foreach (var mate in match.RefreshUsableCharacterList(match.m_ePlayerTeam, true, player, false))
            mate.m_eCommand = command;
        m_pCommandRoot?.SetActive(false);
        var label = go.GetComponentInChildren<Text>()?.Value ?? command.ToString();
        UIManager.Instance?.ShowPopMessage(TextFormatter.Format(LanguageManager.EveryoneFormat, label), NoticeTime, false);
    }

    /// <summary>Opens and closes the order menu.</summary>
    public void ToggleCommandMenu() => m_pCommandRoot?.SetActive(!(m_pCommandRoot.ActiveSelf));

    // ---- panels ----

    public void ShowQuestPanel()
    {
        HideMinimap();
        UIManager.Instance?.ShowSignalSurface(EUIType.QuestPanel, Array.Empty<object>());
    }

    public void ShowTransmitPanel()
    {
        if (Player == null) return;
        if (!DialogueRunning.Invoke())
        {
            HideMinimap();
            UIManager.Instance?.ShowSignalSurface(EUIType.TransmitPanel, Array.Empty<object>());
            return;
        }
        UIManager.Instance?.ShowPopMessage(LanguageManager.CannotTransferInTalkText, NoticeTime, false);
    }

    public void ShowSettingPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.SettingPanel, Array.Empty<object>());

    public void ShowBackPackPanel()
    {
        var player = Player;
        if (player == null) return;
        if (player.m_bAim)
        {
            UIManager.Instance?.ShowPopMessage(LanguageManager.CannotOpenBackpackAimingText, NoticeTime, false);
            return;
        }
        HideMinimap();
        UIManager.Instance?.ShowSignalSurface(EUIType.BackPackPanel, new object[] { false });
    }

    /// <summary>The new-item advert: once watched, the player's loadout is made again with the new item.</summary>
    public void ShowNewItemAD() => ADManager.Instance?.ADShowReward(ERewardType.NewItem);

    /// <summary>The coin advert, or the wait message during its cool-down.</summary>
    public void OnADCoin() => ADManager.Instance?.GetADCoin();

    /// <summary>Whether a conversation is running (the dialogue system sets it); none runs without one.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class InGamePanelRun
    {
        public static InGamePanelRun Of => GameState.Current.Get<InGamePanelRun>();
        public Func<bool> DialogueRunning = static () => false;
    }

    public static Func<bool> DialogueRunning { get => InGamePanelRun.Of.DialogueRunning; set => InGamePanelRun.Of.DialogueRunning = value; }

    /// <summary>Hides the minimap panel while another panel covers the HUD.</summary>
    public static void HideMinimap() => MinimapUi.Instance?.SceneObject.SetActive(false);

    /// <summary>The on-screen button of a letter on whichever controls the scene has: the HUD's, else the bare controls'.</summary>
    public static SmartButton? ButtonOf(ERoleButton letter)
        => Instance is { } hud ? hud.GetButton(letter) : RoleControls.Instance?.GetButton(letter);

    // These modes' buttons do nothing in this game.
    public void OnInfantryButton() { }
    public void OnArcherButton() { }
    public void OnCavalryButton() { }
    public void OnAllSoldierButton() { }
    public void OnStartImmediateButton() { }
    public void SetHealthBarColor(Role role) { }
}
