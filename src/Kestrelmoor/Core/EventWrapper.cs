namespace Kestrelmoor.Core;

/// <summary>
/// Holds one deferred call: at most one parameterless listener, which the owner runs when the awaited
/// moment comes. Running it does not empty the wrapper; owners test, invoke, then clear.
/// </summary>
public class EventWrapper
{
    private Action? m_pListener;

    public bool HasListener() => m_pListener != null;

    public void Invoke() => m_pListener?.Invoke();

    public void Clear() => m_pListener = null;

    /// <summary>Replaces the held listener (a wrapper never holds more than one); null empties it.</summary>
    protected void SetListener(Action? listener) => m_pListener = listener;
}

/// <summary>A deferred call of a parameterless callback.</summary>
public sealed class ActionEventWrapper : EventWrapper
{
    public void AddListener(Action pAction) => SetListener(pAction);
}

/// <summary>A deferred call of a one-parameter callback with the value bound at <see cref="AddListener"/>.</summary>
public class EventWrapper<T> : EventWrapper
{
    public void AddListener(Action<T> pAction, T args) => SetListener(pAction == null ? null : () => pAction(args));
}

public class EventWrapper<T1, T2> : EventWrapper
{
    public void AddListener(Action<T1, T2> pAction, T1 t, T2 k) => SetListener(pAction == null ? null : () => pAction(t, k));
}

public class EventWrapper<T1, T2, T3> : EventWrapper
{
    public void AddListener(Action<T1, T2, T3> pAction, T1 t, T2 k, T3 u) => SetListener(pAction == null ? null : () => pAction(t, k, u));
}

public class EventWrapper<T1, T2, T3, T4> : EventWrapper
{
    public void AddListener(Action<T1, T2, T3, T4> pAction, T1 t, T2 k, T3 u, T4 w) => SetListener(pAction == null ? null : () => pAction(t, k, u, w));
}
