using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>State icon of a head label.</summary>
public enum EStatetInfo : byte
{
    None = 0,
    Alert = 1,
    Lock = 2,
}

/// <summary>
/// The label that floats over a character's head: its name in the team colour, a small health bar (off
/// in this game), a talk text and a state icon (alert or lock-on). The owning role places it each frame.
/// </summary>
public sealed class InfoUI : Component
{
    /// <summary>Resource path of the label's template.</summary>
    public const string TemplatePath = Role.InfoUIPath;

    public Text? m_pCharacterNameText;
    public Image? m_pHealthBarImage;
    public Text? m_pTalkText;
    public RectTransform? m_pRectTransform;
    public Image? m_pStatetInfoImage;
    public Sprite? m_pAlertSprite, m_pLockSprite;

    public string m_sName = string.Empty;
    public Character? m_pCharacter;
    private Transform? m_pStatetInfoTransform;
    private SceneObject? m_pStatetInfoGo;
    private ECharacterType m_eShownCharacterType;
    public EStatetInfo m_eStatetInfo;
    private float m_fLastHealth = -9999f;
    private ETeam m_eTeam;
    private bool m_bTeamShown;

    /// <summary>Binds the label to its character: caches the state icon, a small name font, the head health bar off.</summary>
    public void Init(Character owner)
    {
        m_pCharacter = owner;
        if (m_pStatetInfoImage != null)
        {
            m_pStatetInfoTransform = m_pStatetInfoImage.Transform;
            m_pStatetInfoGo = m_pStatetInfoImage.SceneObject;
        }
        if (m_pCharacterNameText != null) m_pCharacterNameText.FontSize = 12;
        m_pHealthBarImage?.Transform.Parent?.SceneObject.SetActive(false);
    }

    /// <summary>A random player-like name of the current language, kept and shown.</summary>
    public void SetRandomName()
    {
        m_sName = BotNameTable.GetRandomName();
        if (m_pCharacterNameText != null) m_pCharacterNameText.Value = m_sName;
    }

    /// <summary>Shows the character kind's name when the kind differs from the one shown.</summary>
    public void SetCharacterName(CharacterData data)
    {
        if (data.m_eCharacterType == m_eShownCharacterType) return;
        m_eShownCharacterType = data.m_eCharacterType;
        m_sName = data.m_sName ?? string.Empty;
        if (m_pCharacterNameText != null) m_pCharacterNameText.Value = m_sName;
    }

    /// <summary>Colours the name by team (blue for team A, red otherwise) when the team differs from the one shown.</summary>
    public void SetTeamColor(ETeam team)
    {
        if (m_bTeamShown && team == m_eTeam) return;
        m_bTeamShown = true;
        m_eTeam = team;
        if (m_pCharacterNameText != null) m_pCharacterNameText.Color = GameUtility.GetTeamColor(team);
    }

    /// <summary>The state icon: lock-on or alert shows its sprite, none hides the icon; nothing when unchanged.</summary>
    public EStatetInfo StatetInfo
    {
        get => m_eStatetInfo;
        set
        {
            if (m_eStatetInfo == value) return;
            m_eStatetInfo = value;
            if (m_pStatetInfoImage == null) return;
            switch (value)
            {
                case EStatetInfo.Lock:
                    m_pStatetInfoImage.Sprite = m_pLockSprite;
                    m_pStatetInfoGo?.SetActive(true);
                    break;
                case EStatetInfo.Alert:
                    m_pStatetInfoImage.Sprite = m_pAlertSprite;
                    m_pStatetInfoGo?.SetActive(true);
                    break;
                default:
                    m_pStatetInfoGo?.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>Scales the state icon by 5 over its distance to the camera (no change at the camera itself).</summary>
    public void UpdateStatetInfoPos(Vector3 worldPosition)
    {
        if (m_pStatetInfoTransform == null) return;
        float d = Vector3.Distance(worldPosition, CameraManager.PosCache);
        if (!(d > 1e-4f)) return;
        float s = 5f / d;
        m_pStatetInfoTransform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>A label whose character is gone goes with it.</summary>
    protected override void Update()
    {
        if (m_pCharacter != null && m_pCharacter.IsDestroyed) SceneObject.Destroy();
    }

    /// <summary>Redraws the small health bar when the owner's health changed.</summary>
    public void RefreshHealthBar()
    {
        var c = m_pCharacter;
        if (c == null || m_pHealthBarImage == null) return;
        float h = c.m_pCurrentData.m_fHealth;
        if (h == m_fLastHealth) return;
        m_fLastHealth = h;
        float max = c.MaxHealth();
        m_pHealthBarImage.FillAmount = max > 0f ? h / max : 0f;
    }
}
