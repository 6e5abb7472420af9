using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kestrelmoor.Core;

/// <summary>
/// Base of the plain data managers (tables, settings, profile, resource cache). The instance belongs to
/// the engine running on the thread (its <see cref="GameState"/>): it is created on first access and ends
/// with the engine. Each manager adds its own <c>Init</c> step, which the start-up sequence calls once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types",
    Justification = "The per-type static Instance is what this base class is for (StaticInfo.Instance, LanguageManager.Instance).")]
public abstract class DataSingleton<T> where T : DataSingleton<T>, new()
{
    /// <summary>The instance of the running engine, created on first use. Safe to call from several threads:
    /// exactly one instance is made per engine. When the constructor throws, the exception reaches the
    /// caller and the next access tries again.</summary>
    public static T Instance => GameState.Current.Get(Create);

    /// <summary>Whether the running engine's instance has been created.</summary>
    public static bool IsCreated => GameState.Current.Find<T>() != null;

    private static T Create()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Report the constructor's own exception, not the reflection wrapper around it.
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }
}
