using System.Numerics;

namespace Kestrelmoor.Core.Settings;

/// <summary>An on-screen control of the HUD as the layout sees it: its anchored position and its local scale.</summary>
public interface ILayoutControl
{
    Vector2 AnchoredPosition { get; set; }
    Vector3 LocalScale { get; set; }
}

/// <summary>The HUD as the layout sees it: the control at each place of the layout, or null when the HUD has none there.</summary>
public interface ICustomInputLayoutHost
{
    ILayoutControl? GetLayoutControl(int controlIndex);
}

/// <summary>
/// The controls of the custom on-screen layout, in their fixed order (the order of the stored keys and of
/// every layout operation): the fixed joystick, then buttons A to R, then AA to AD. Each control stores
/// three floats under its prefix: "X" and "Y" (anchored position) and "S" (uniform scale).
/// </summary>
public static class CustomInputControls
{
    public const int Count = 23;

    /// <summary>Key prefix of each control, in control order.</summary>
    public static readonly string[] KeyPrefixes =
    {
        "CIFixedJoystick",
        "CIButtonA", "CIButtonB", "CIButtonC", "CIButtonD", "CIButtonE", "CIButtonF", "CIButtonG", "CIButtonH",
        "CIButtonI", "CIButtonJ", "CIButtonK", "CIButtonL", "CIButtonM", "CIButtonN", "CIButtonO", "CIButtonP",
        "CIButtonQ", "CIButtonR",
        "CIButtonAA", "CIButtonAB", "CIButtonAC", "CIButtonAD",
    };

    /// <summary>Button letter of each control (empty for the joystick), in control order.</summary>
    public static readonly string[] Letters =
    {
        "",
        "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R",
        "AA", "AB", "AC", "AD",
    };

    /// <summary>Whether the HUD always has the control: the joystick and buttons A, C to F and H; the others are optional.</summary>
    public static bool IsAlwaysPresent(int controlIndex) => controlIndex switch
    {
        0 or 1 or 3 or 4 or 5 or 6 or 8 => true,
        _ => false,
    };

    /// <summary>The control index of a button letter ("" for the joystick), or -1.</summary>
    public static int IndexOfLetter(string letter) => Array.IndexOf(Letters, letter);

    public static string KeyX(int controlIndex) => KeyPrefixes[controlIndex] + "X";
    public static string KeyY(int controlIndex) => KeyPrefixes[controlIndex] + "Y";
    public static string KeyS(int controlIndex) => KeyPrefixes[controlIndex] + "S";
}
