using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>The game's named input actions and their default keyboard and mouse bindings.</summary>
public static class InputActions
{
    public const string Back = "Back";

    // Movement of the player's role (the on-screen joystick's keys).
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    // HUD buttons that are not role buttons.
    public const string Backpack = "Backpack";
    public const string CommandMenu = "CommandMenu";
    public const string QuestLog = "QuestLog";
    public const string Travel = "Travel";

    /// <summary>The action that holds the on-screen button of a letter ("ButtonA" .. "ButtonAD").</summary>
    public static string ButtonAction(ERoleButton letter) => s_buttonActions[(int)letter];

    private static readonly string[] s_buttonActions = Enum.GetValues<ERoleButton>().Select(b => "Button" + RoleButtonMap.Letter(b)).ToArray();

    /// <summary>
    /// Default key of each on-screen button. The letter keys W, A, S and D move, so fire, jump and the
    /// quick slots take other keys; the quick slots Z, Y, X, W, U, T and V sit on the number row in slot
    /// order, and the skills on F1..F4.
    /// </summary>
    public static readonly (ERoleButton Letter, InputBinding[] Keys)[] ButtonDefaults =
    {
        (ERoleButton.A, new[] { new InputBinding(Key.F), InputBinding.Mouse(MouseButton.Right) }),
        (ERoleButton.B, new[] { new InputBinding(Key.B) }),
        (ERoleButton.C, new[] { new InputBinding(Key.C) }),
        (ERoleButton.D, new[] { new InputBinding(Key.Space) }),
        (ERoleButton.E, new[] { new InputBinding(Key.LeftControl) }),
        (ERoleButton.F, new[] { new InputBinding(Key.R) }),
        (ERoleButton.G, new[] { new InputBinding(Key.G) }),
        (ERoleButton.H, new[] { new InputBinding(Key.Q) }),
        (ERoleButton.I, new[] { new InputBinding(Key.I) }),
        (ERoleButton.J, new[] { new InputBinding(Key.J) }),
        (ERoleButton.K, new[] { new InputBinding(Key.E) }),
        (ERoleButton.L, new[] { new InputBinding(Key.LeftShift) }),
        (ERoleButton.M, new[] { new InputBinding(Key.M) }),
        (ERoleButton.P, new[] { new InputBinding(Key.P) }),
        (ERoleButton.Z, new[] { new InputBinding(Key.D1) }),
        (ERoleButton.Y, new[] { new InputBinding(Key.D2) }),
        (ERoleButton.X, new[] { new InputBinding(Key.D3) }),
        (ERoleButton.W, new[] { new InputBinding(Key.D4) }),
        (ERoleButton.U, new[] { new InputBinding(Key.D5) }),
        (ERoleButton.T, new[] { new InputBinding(Key.D6) }),
        (ERoleButton.V, new[] { new InputBinding(Key.D7) }),
        (ERoleButton.AA, new[] { new InputBinding(Key.F1) }),
        (ERoleButton.AB, new[] { new InputBinding(Key.F2) }),
        (ERoleButton.AC, new[] { new InputBinding(Key.F3) }),
        (ERoleButton.AD, new[] { new InputBinding(Key.F4) }),
    };

    public static void Define(InputSystem input)
    {
        input.DefineAction(Back, Key.Escape);
        input.DefineAction(MoveForward, Key.W, Key.Up);
        input.DefineAction(MoveBack, Key.S, Key.Down);
        input.DefineAction(MoveLeft, Key.A, Key.Left);
        input.DefineAction(MoveRight, Key.D, Key.Right);
        foreach (var (letter, keys) in ButtonDefaults) input.DefineAction(ButtonAction(letter), keys);
        input.DefineAction(Backpack, Key.Tab);
        input.DefineAction(CommandMenu, Key.V);
        input.DefineAction(QuestLog, Key.L);
        input.DefineAction(Travel, Key.T);
    }
}
