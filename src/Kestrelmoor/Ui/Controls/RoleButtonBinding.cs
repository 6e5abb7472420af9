using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Controls;

/// <summary>
/// The one binding of on-screen buttons to a role's handlers, used by both HUDs (the level's
/// <see cref="InGamePanel"/> and the plain <see cref="RoleControls"/>): down, held and up of each button
/// raise the role's handlers of its letter (F raises A's) where the letter sends that event. Exactly the
/// listeners it added are removed again.
/// </summary>
public sealed class RoleButtonBinding
{
    private readonly List<(UiEvent Event, Action Listener)> m_pListenerList = new();

    /// <summary>The role the buttons drive, or null.</summary>
    public Role? Role { get; private set; }

    /// <summary>Binds each letter's button (null where the HUD has none) to the role; a previous binding is removed first.</summary>
    public void Bind(Role role, IEnumerable<ERoleButton> letters, Func<ERoleButton, SmartButton?> buttonOf)
    {
        Unbind();
        Role = role;
        foreach (var letter in letters)
        {
            var button = buttonOf(letter);
            if (button == null) continue;
            Add(button.onDown, role.GetHandler(letter, ERoleButtonEvent.Down), letter, ERoleButtonEvent.Down);
            Add(button.onPressed, role.GetHandler(letter, ERoleButtonEvent.Pressed), letter, ERoleButtonEvent.Pressed);
            Add(button.onUp, role.GetHandler(letter, ERoleButtonEvent.Up), letter, ERoleButtonEvent.Up);
        }
    }

    private void Add(UiEvent e, Action? handler, ERoleButton letter, ERoleButtonEvent kind)
    {
        if (handler == null || !RoleButtonMap.Sends(letter, kind)) return;
        e.AddListener(handler);
        m_pListenerList.Add((e, handler));
    }

    /// <summary>Removes every listener the last binding added; the buttons then drive nothing.</summary>
    public void Unbind()
    {
        foreach (var (e, listener) in m_pListenerList) e.RemoveListener(listener);
        m_pListenerList.Clear();
        Role = null;
    }
}
