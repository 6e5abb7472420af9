using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>The game's named input actions and their default keyboard and mouse bindings.</summary>
public static class InputActions
{
    public const string Back = "Back";

    public static void Define(InputSystem input)
    {
        input.DefineAction(Back, Key.Escape);
    }
}
