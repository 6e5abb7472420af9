using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kestrelmoor;

/// <summary>
/// Base of the plain data managers (tables, settings, profile, resource cache). The single instance is
/// created on first access under a lock and lives for the whole process. Each manager adds its own
/// <c>Init</c> step, which the start-up sequence calls once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types",
    Justification = "The per-type static Instance is what this base class is for (StaticInfo.Instance, LanguageManager.Instance).")]
public abstract class DataSingleton<T> where T : DataSingleton<T>, new()
{
    private static readonly object s_lock = new();
    private static volatile T? s_instance;

    /// <summary>The single instance, created on first use. Safe to call from several threads: exactly one
    /// instance is ever made. When the constructor throws, the exception reaches the caller after the lock
    /// is released and the next access tries again.</summary>
    public static T Instance
    {
        get
        {
            var i = s_instance;
            if (i != null) return i;
            lock (s_lock)
            {
                if (s_instance != null) return s_instance;
                try
                {
                    s_instance = new T();
                }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    // Report the constructor's own exception, not the reflection wrapper around it.
                    ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                    throw;
                }
                return s_instance;
            }
        }
    }

    /// <summary>Whether the instance has been created.</summary>
    public static bool IsCreated => s_instance != null;
}
