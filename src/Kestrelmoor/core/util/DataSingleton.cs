namespace Kestrelmoor;

/// <summary>
/// Base of the plain data managers (tables, texts, settings, profile): one instance per deriving class,
/// created on first access under a lock and kept for the whole process. Each deriving class adds its own
/// initialisation step, which the start-up sequence calls once.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class DataSingleton<T> where T : DataSingleton<T>, new()
{
    private static readonly object s_lock = new();
    private static volatile T? s_instance;

    /// <summary>The single instance, created on first access. A constructor that throws leaves it unset, so the next access tries again.</summary>
    public static T Instance
    {
        get
        {
            var existing = s_instance;
            if (existing != null) return existing;
            lock (s_lock)
            {
                s_instance ??= new T();
                return s_instance;
            }
        }
    }
}
