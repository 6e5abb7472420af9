namespace Kestrelmoor;

/// <summary>
/// Holds one deferred call as a parameterless listener. Owners test <see cref="HasListener"/>, call
/// <see cref="Invoke"/>, then <see cref="Clear"/>; running the listener does not clear it.
/// </summary>
public class EventWrapper
{
    protected Action? m_pListener;

    /// <summary>Runs the held listener, if any.</summary>
    public void Invoke() => m_pListener?.Invoke();

    /// <summary>Whether a listener is held.</summary>
    public bool HasListener() => m_pListener != null;

    /// <summary>Drops the listener.</summary>
    public void Clear() => m_pListener = null;
}

/// <summary>Holds a plain action as the listener, replacing any earlier one.</summary>
public sealed class ActionEventWrapper : EventWrapper
{
    public void AddListener(Action pAction) => m_pListener = () => pAction();
}

/// <summary>Holds a callback bound to one value; a later <see cref="AddListener"/> replaces it.</summary>
public sealed class EventWrapper<T> : EventWrapper
{
    public void AddListener(Action<T> pAction, T args) => m_pListener = () => pAction(args);
}

/// <summary>Holds a callback bound to two values; a later <see cref="AddListener"/> replaces it.</summary>
public sealed class EventWrapper<T1, T2> : EventWrapper
{
    public void AddListener(Action<T1, T2> pAction, T1 t, T2 k) => m_pListener = () => pAction(t, k);
}

/// <summary>Holds a callback bound to three values; a later <see cref="AddListener"/> replaces it.</summary>
public sealed class EventWrapper<T1, T2, T3> : EventWrapper
{
    public void AddListener(Action<T1, T2, T3> pAction, T1 t, T2 k, T3 u) => m_pListener = () => pAction(t, k, u);
}

/// <summary>Holds a callback bound to four values; a later <see cref="AddListener"/> replaces it.</summary>
public sealed class EventWrapper<T1, T2, T3, T4> : EventWrapper
{
    public void AddListener(Action<T1, T2, T3, T4> pAction, T1 t, T2 k, T3 u, T4 w) => m_pListener = () => pAction(t, k, u, w);
}
