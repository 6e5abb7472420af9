using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Controls;

/// <summary>
/// The controls of the local player's role on the HUD: the on-screen joystick, the touch pad behind
/// everything and one on-screen button per button letter. Once bound to a role, each button's events
/// raise the role's handlers of that letter (F raises A's), the joystick (or the movement keys) moves the
/// role every frame, and the key of each button letter holds its on-screen button as a finger does.
/// </summary>
public sealed class RoleControls : SingletonComponent<RoleControls>
{
    public Canvas? m_pCanvas;
    public Joystick? m_pFixedJoystick;
    public TouchPad? m_pTouchPad;
    /// <summary>Where the roles' head labels go: the whole canvas, above the touch pad and below the controls.</summary>
    public RectTransform? m_pCharacterHeadUIRoot;
    /// <summary>The button of each letter, or null where the HUD has none.</summary>
    public readonly Dictionary<ERoleButton, SmartButton> m_pButtonDict = new();
    /// <summary>The role the controls drive, or null.</summary>
    public Role? m_pRole => m_pBinding.Role;
    /// <summary>The movement input handed to the role this frame.</summary>
    public Vector2 m_vAxis;

    // The buttons' binding to the role (the same binding the level's HUD uses).
    private readonly RoleButtonBinding m_pBinding = new();

    /// <summary>The canvas size in canvas units, or null before the canvas exists.</summary>
    public Vector2? CanvasSize => m_pCanvas?.Size;

    /// <summary>
    /// Builds the controls on a canvas of their own: the touch pad over the whole screen, the joystick at
    /// the lower left and the buttons in a block at the lower right, each labelled with its letter.
    /// </summary>
    public static RoleControls Create(string name = "RoleControls")
    {
        var canvas = UiFactory.Canvas(name, 10, new Vector2(1280f, 720f));
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;

        var pad = UiFactory.Image(root, "TouchPad", UiColor.Clear);
        pad.RectTransform.Stretch();
        var touchPad = pad.SceneObject.AddComponent<TouchPad>();
        var labels = UiFactory.Object(root, "CharacterHeadUIRoot");
        labels.Stretch();

        var stick = UiFactory.Joystick(root, "FixedJoystick", JoystickMode.Fixed, 220f);
        stick.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(170f, 170f), new Vector2(220f, 220f), new Vector2(0.5f, 0.5f));

        var controls = canvas.SceneObject.AddComponent<RoleControls>();
        controls.m_pCanvas = canvas;
        controls.m_pFixedJoystick = stick;
        controls.m_pTouchPad = touchPad;
        controls.m_pCharacterHeadUIRoot = labels;

        const int columns = 7;
        const float size = 64f, gap = 10f;
        var buttons = RoleButtonMap.HudButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var letter = buttons[i];
            int col = i % columns, row = i / columns;
            var image = UiFactory.Image(root, "Button" + RoleButtonMap.Letter(letter), new Vector4(1f, 1f, 1f, 0.28f), ImageShape.Circle);
            image.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f - col * (size + gap), 40f + row * (size + gap)),
                new Vector2(size, size), new Vector2(1f, 0f));
            var button = image.SceneObject.AddComponent<SmartButton>();
            button.TargetGraphic = image;
            button.NormalColor = image.Color;
            button.PressedColor = new Vector4(1f, 1f, 1f, 0.55f);
            var text = UiFactory.Text(image.RectTransform, "Text", RoleButtonMap.Letter(letter), 24);
            text.RaycastTarget = false;
            text.RectTransform.Stretch();
            button.m_pText = text;
            button.m_sKeyAction = InputActions.ButtonAction(letter);
            controls.m_pButtonDict[letter] = button;
        }
        return controls;
    }

    /// <summary>The on-screen button of a letter, or null.</summary>
    public SmartButton? GetButton(ERoleButton letter) => m_pButtonDict.TryGetValue(letter, out var b) ? b : null;

    /// <summary>Binds every button's events to the role's handlers of the same letter (A's for F); a previous binding is removed first.
    /// The controls bind the engine's local player when it is set (<see cref="MatchEvents.SelectedRoleSet"/>).</summary>
    public void Bind(Role role)
    {
        ShowSkillButtons(role.m_pCurrentMagicDict.Count);
        m_pBinding.Bind(role, m_pButtonDict.Keys, GetButton);
    }

    /// <summary>Removes every listener the last binding added; the controls then drive nothing.</summary>
    public void Unbind() => m_pBinding.Unbind();

    protected override void OnSingletonAwake() => MatchEvents.Of(Engine).SelectedRoleSet += Bind;

    private static readonly ERoleButton[] s_skillButtons = { ERoleButton.AA, ERoleButton.AB, ERoleButton.AC, ERoleButton.AD };
    private int m_iShownSkillCount = -1;

    /// <summary>Shows the first skill buttons, one per current skill of the bound role; hides the others.</summary>
    public void ShowSkillButtons(int skillCount)
    {
        m_iShownSkillCount = skillCount;
        var shown = RoleMagicRules.ButtonsShown(skillCount);
        if (shown == null) return;
        for (int i = 0; i < s_skillButtons.Length; i++)
            GetButton(s_skillButtons[i])?.SceneObject.SetActive(shown[i]);
    }

    protected override void Update()
    {
        var role = m_pRole;
        if (role == null || role.IsDestroyed || role.IsDie()) return;
        // The skills of a life can be given after it starts: the buttons follow their count.
        if (role.m_pCurrentMagicDict.Count != m_iShownSkillCount) ShowSkillButtons(role.m_pCurrentMagicDict.Count);
        m_vAxis = MovementAxis();
        role.OnLocomotion(m_vAxis);
    }

    /// <summary>The on-screen joystick plus the movement keys, no longer than 1.</summary>
    private Vector2 MovementAxis()
    {
        var axis = m_pFixedJoystick?.Direction ?? Vector2.Zero;
        if (Input.GetAction(InputActions.MoveRight)) axis.X += 1f;
        if (Input.GetAction(InputActions.MoveLeft)) axis.X -= 1f;
        if (Input.GetAction(InputActions.MoveForward)) axis.Y += 1f;
        if (Input.GetAction(InputActions.MoveBack)) axis.Y -= 1f;
        return axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;
    }

    protected override void OnDestroy()
    {
        MatchEvents.Of(Engine).SelectedRoleSet -= Bind;
        Unbind();
        base.OnDestroy();
    }
}
