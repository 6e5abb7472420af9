namespace Kestrelmoor.Units.Roles;

/// <summary>
/// The virtual buttons of a role. The in-match HUD shows most of them as on-screen buttons, the keyboard
/// drives the same buttons on the desktop, and behaviour-tree tasks press them directly.
/// </summary>
public enum ERoleButton : byte
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    AA, AB, AC, AD,
}

/// <summary>One event of a virtual button.</summary>
public enum ERoleButtonEvent : byte
{
    /// <summary>The touch begins.</summary>
    Down = 0,
    /// <summary>Every frame while the touch is held.</summary>
    Pressed = 1,
    /// <summary>The touch ends.</summary>
    Up = 2,
}

/// <summary>Which events of a button the HUD sends.</summary>
[Flags]
public enum ERoleButtonEvents : byte
{
    None = 0,
    Down = 1,
    Pressed = 2,
    Up = 4,
    All = Down | Pressed | Up,
}

/// <summary>
/// How the buttons reach a role's handlers. F is a second fire button and raises A's handlers; every other
/// button raises the handlers of its own letter. Buttons M, P and AA..AD send only their down event; N has
/// no on-screen button (only behaviour-tree tasks press it); O, Q, R and S are not used at all.
/// </summary>
public static class RoleButtonMap
{
    /// <summary>The buttons the HUD shows, in the order they are laid out.</summary>
    public static readonly ERoleButton[] HudButtons =
    {
        ERoleButton.A, ERoleButton.B, ERoleButton.C, ERoleButton.D, ERoleButton.E, ERoleButton.F,
        ERoleButton.G, ERoleButton.H, ERoleButton.I, ERoleButton.J, ERoleButton.K, ERoleButton.L,
        ERoleButton.M, ERoleButton.P, ERoleButton.T, ERoleButton.U, ERoleButton.V, ERoleButton.W,
        ERoleButton.X, ERoleButton.Y, ERoleButton.Z, ERoleButton.AA, ERoleButton.AB, ERoleButton.AC,
        ERoleButton.AD,
    };

    /// <summary>The letter whose handlers a button raises.</summary>
    public static ERoleButton HandlerOf(ERoleButton button) => button == ERoleButton.F ? ERoleButton.A : button;

    /// <summary>The events of a button that the HUD binds to the role.</summary>
    public static ERoleButtonEvents HudEvents(ERoleButton button) => button switch
    {
        ERoleButton.A or ERoleButton.B or ERoleButton.C or ERoleButton.D or ERoleButton.E or ERoleButton.F
            or ERoleButton.G or ERoleButton.H or ERoleButton.I or ERoleButton.J or ERoleButton.K or ERoleButton.L
            or ERoleButton.T or ERoleButton.U or ERoleButton.V or ERoleButton.W or ERoleButton.X or ERoleButton.Y
            or ERoleButton.Z => ERoleButtonEvents.All,
        ERoleButton.M or ERoleButton.P or ERoleButton.AA or ERoleButton.AB or ERoleButton.AC or ERoleButton.AD
            => ERoleButtonEvents.Down,
        _ => ERoleButtonEvents.None,
    };

    /// <summary>Whether the HUD sends this event of the button.</summary>
    public static bool Sends(ERoleButton button, ERoleButtonEvent e)
        => (HudEvents(button) & (ERoleButtonEvents)(1 << (int)e)) != 0;

    /// <summary>The button's letters as shown on it and used in action names ("A" .. "AD").</summary>
    public static string Letter(ERoleButton button) => button == ERoleButton.None ? "" : button.ToString();
}
